using Kesma.Platform.Storage;

namespace Kesma.Platform.Audio;

/// <summary>
/// The player's volumes (whole percent, 0–100) and the mute switch. Bound to the key-value store, each
/// change is written at once under keys of our own; a value edited out of range reads as the nearest edge.
/// The settings panel binds to these properties.
/// </summary>
public sealed class AudioSettings
{
    public const string masterKey = "kesma.volume.master";
    public const string effectsKey = "kesma.volume.effects";
    public const string musicKey = "kesma.volume.music";
    public const string muteKey = "kesma.audio.mute";

    // Music sits under the effects so a tick or a chop always reads over it.
    public const int defaultMaster = 80;
    public const int defaultEffects = 100;
    public const int defaultMusic = 60;

    KeyValueStore? store;
    int master = defaultMaster;
    int effects = defaultEffects;
    int music = defaultMusic;
    bool mute;

    /// <summary>Any volume or the mute switch changed.</summary>
    public event Action? changed;

    public int masterPercent
    {
        get => master;
        set => Set(ref master, value, masterKey);
    }

    public int effectsPercent
    {
        get => effects;
        set => Set(ref effects, value, effectsKey);
    }

    public int musicPercent
    {
        get => music;
        set => Set(ref music, value, musicKey);
    }

    public bool muted
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            store?.SetInt(muteKey, value ? 1 : 0);
            changed?.Invoke();
        }
    }

    /// <summary>What an effect's level is multiplied by: master × effects, or 0 when muted.</summary>
    public float effectsGain => mute ? 0f : master / 100f * (effects / 100f);

    /// <summary>What the music's level is multiplied by: master × music, or 0 when muted.</summary>
    public float musicGain => mute ? 0f : master / 100f * (music / 100f);

    /// <summary>Reads the stored settings (defaults for keys not stored yet) and writes every later change there.</summary>
    public void Bind(KeyValueStore keyValues)
    {
        ArgumentNullException.ThrowIfNull(keyValues);
        store = keyValues;
        master = Math.Clamp(keyValues.GetInt(masterKey, defaultMaster), 0, 100);
        effects = Math.Clamp(keyValues.GetInt(effectsKey, defaultEffects), 0, 100);
        music = Math.Clamp(keyValues.GetInt(musicKey, defaultMusic), 0, 100);
        mute = keyValues.GetInt(muteKey, 0) != 0;
        changed?.Invoke();
    }

    /// <summary>Stops writing to the store (it is closing); the values stay as they are.</summary>
    public void Unbind() => store = null;

    void Set(ref int field, int value, string key)
    {
        value = Math.Clamp(value, 0, 100);
        if (field == value) return;
        field = value;
        store?.SetInt(key, value);
        changed?.Invoke();
    }
}
