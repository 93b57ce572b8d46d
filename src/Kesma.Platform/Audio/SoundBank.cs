namespace Kesma.Platform.Audio;

/// <summary>
/// Every sound of the game by name. Sounds are assets, shared by every host of the process like meshes
/// are: the content registers them once at start, and each host's audio reaches them from here.
/// </summary>
public static class SoundBank
{
    static readonly Dictionary<string, SoundClip> byName = new(StringComparer.Ordinal);
    static readonly List<SoundClip> all = new();

    /// <summary>The effect an interface button plays as a finger presses it; null for none.</summary>
    public static string? buttonPress { get; set; }

    public static IReadOnlyList<SoundClip> clips => all;

    /// <summary>Adds a clip, or replaces the one of the same name (its place in the bank stays).</summary>
    public static void Register(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (byName.TryGetValue(clip.name, out var old))
        {
            clip.index = old.index;
            all[old.index] = clip;
        }
        else
        {
            clip.index = all.Count;
            all.Add(clip);
        }
        byName[clip.name] = clip;
    }

    public static bool Contains(string name) => byName.ContainsKey(name);

    public static SoundClip? Find(string name) => byName.GetValueOrDefault(name);
}
