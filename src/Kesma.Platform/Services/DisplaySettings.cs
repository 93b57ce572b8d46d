using Kesma.Platform.Storage;

namespace Kesma.Platform.Services;

/// <summary>
/// The player's window settings: fullscreen, multisampling and a frame-rate cap, kept in the key-value store
/// under keys of our own and written at every change. A command-line choice overrides a stored one for its
/// run only: it is what the run uses, and the store keeps the player's own choice. A stored value that is
/// none of the allowed ones is reported in one log line and read as the default.
/// </summary>
public sealed class DisplaySettings
{
    public const string fullscreenKey = "kesma.display.fullscreen";
    public const string multisamplingKey = "kesma.display.msaa";
    public const string frameCapKey = "kesma.display.fps-cap";

    /// <summary>Samples per pixel the window system offers: none, or four.</summary>
    public const int defaultMultisampling = 4;

    /// <summary>The caps the panel steps through, in frames a second; 0 is no cap.</summary>
    public static readonly int[] frameCaps = [0, 30, 60, 120, 144];

    KeyValueStore? store;
    bool fullscreenStored;
    int multisamplingStored = defaultMultisampling;
    int frameCapNow;

    /// <summary>Fullscreen as the player last left it (any way it was switched); the next start opens so.</summary>
    public bool fullscreen
    {
        get => fullscreenStored;
        set
        {
            if (fullscreenStored == value) return;
            fullscreenStored = value;
            store?.SetInt(fullscreenKey, value ? 1 : 0);
        }
    }

    /// <summary>
    /// Samples per pixel for the next start (0 or 4; anything else counts as 4). The window's samples are
    /// fixed when it is made, so a change shows at the next start, not now.
    /// </summary>
    public int multisampling
    {
        get => multisamplingStored;
        set
        {
            value = value == 0 ? 0 : defaultMultisampling;
            if (multisamplingStored == value) return;
            multisamplingStored = value;
            store?.SetInt(multisamplingKey, value);
        }
    }

    /// <summary>The samples this run's window is made with: the command line's choice, else the stored one.</summary>
    public int multisamplingThisRun { get; private set; } = defaultMultisampling;

    /// <summary>Fullscreen at the start of this run: the command line's choice, else the stored one.</summary>
    public bool fullscreenThisRun { get; private set; }

    /// <summary>
    /// The cap in force now, in frames a second; 0 for none. Setting it takes effect at once and is stored;
    /// a value that is not one of <see cref="frameCaps"/> is refused.
    /// </summary>
    public int frameCap
    {
        get => frameCapNow;
        set
        {
            if (Array.IndexOf(frameCaps, value) < 0) return;
            frameCapNow = value;
            store?.SetInt(frameCapKey, value);
        }
    }

    /// <summary>Reads the stored settings (defaults for keys not stored yet) and writes every later change there.</summary>
    public static DisplaySettings Load(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var s = Read(key => store.HasKey(key) ? store.GetInt(key) : null, report: true);
        s.store = store;
        return s;
    }

    /// <summary>
    /// The same settings from values read ahead of the store (see <see cref="KeyValueFilePeek"/>), for making the
    /// window while the store still opens: bound to no store, and silent about a stored value that is not
    /// allowed, which <see cref="Load"/> reports once the store is open.
    /// </summary>
    public static DisplaySettings Peek(IReadOnlyDictionary<string, int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        return Read(key => values.TryGetValue(key, out int v) ? v : null, report: false);
    }

    static DisplaySettings Read(Func<string, int?> stored, bool report)
    {
        var s = new DisplaySettings();
        s.fullscreenStored = Read(stored, report, fullscreenKey, 0, static v => v is 0 or 1, "0 or 1") == 1;
        s.multisamplingStored = Read(stored, report, multisamplingKey, defaultMultisampling, static v => v is 0 or defaultMultisampling, "0 or 4");
        s.frameCapNow = Read(stored, report, frameCapKey, 0, static v => Array.IndexOf(frameCaps, v) >= 0, "0, 30, 60, 120 or 144");
        s.fullscreenThisRun = s.fullscreenStored;
        s.multisamplingThisRun = s.multisamplingStored;
        return s;
    }

    /// <summary>
    /// The command line's choices for this run; null keeps the stored one. Nothing here is written to the
    /// store. <paramref name="frameCap"/> may be any positive rate (0 is none), not only one of the panel's.
    /// </summary>
    public void OverrideForRun(bool? fullscreen, int? multisampling, int? frameCap)
    {
        if (fullscreen is bool f) fullscreenThisRun = f;
        if (multisampling is int m) multisamplingThisRun = m == 0 ? 0 : defaultMultisampling;
        if (frameCap is int c && c >= 0) frameCapNow = c;
    }

    /// <summary>Stops writing to the store (it is closing); the values stay as they are.</summary>
    public void Unbind() => store = null;

    static int Read(Func<string, int?> stored, bool report, string key, int fallback, Func<int, bool> allowed, string what)
    {
        if (stored(key) is not int v) return fallback;
        if (allowed(v)) return v;
        if (report) Log.Warning($"The stored setting {key} is {v}, not {what}; the default {fallback} is used.");
        return fallback;
    }
}
