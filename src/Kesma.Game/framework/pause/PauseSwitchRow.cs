using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// A pause-panel row for an on/off setting: pressing it flips the setting, and its state mark shows the
/// setting as it is (read back after every change, so a refused change shows as refused).
/// </summary>
public sealed class PauseSwitchRow : Component, IPauseRow
{
    [Designer] public TextLabel stateLabel = null!;
    [Designer] public Image stateMark = null!;
    [Designer] public string onText = "ON";
    [Designer] public string offText = "OFF";
    [Designer] public Color onColor = Color.white;
    [Designer] public Color offColor = Color.white;

    /// <summary>An effect played once after each flip, so a switch that brings the sound back is heard doing it; null for none.</summary>
    [Designer] public string? sample;

    /// <summary>Reads the setting.</summary>
    public Func<bool>? read;

    /// <summary>Changes the setting.</summary>
    public Action<bool>? write;

    public bool state => read?.Invoke() ?? false;

    public void Flip()
    {
        if (read == null || write == null) return;
        write(!read());
        Refresh();
        if (sample != null) Sound.Play(sample);
    }

    public void Refresh()
    {
        var on = state;
        stateLabel.text = on ? onText : offText;
        stateMark.color = on ? onColor : offColor;
    }
}
