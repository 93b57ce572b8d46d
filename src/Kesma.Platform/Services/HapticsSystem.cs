using Kesma.Platform.Hosting;

namespace Kesma.Platform.Services;

/// <summary>
/// The host's haptics: an impact swings the follow camera (<see cref="cameraNudge"/>) and goes to the
/// backend, unless the global switch is off. The switch starts on with every host and is not stored. A
/// backend fault never reaches the game: it is logged once and impacts go on with the camera alone.
/// </summary>
public sealed class HapticsSystem : HostSystem
{
    bool on = true;

    public HapticsSystem() => current = this;

    /// <summary>The haptics of the running host, or null when none runs.</summary>
    public static HapticsSystem? current { get; private set; }

    // After the routines and before the after-updates, where the follow cameras read the swing.
    public override int order => 400;

    public IHapticsBackend backend { get; private set; } = new SilentHapticsBackend();

    public CameraNudge cameraNudge { get; } = new();

    /// <summary>While off every impact is dropped, and a swing under way ends at once.</summary>
    public bool enabled
    {
        get => on;
        set
        {
            on = value;
            if (!value) cameraNudge.Stop();
        }
    }

    /// <summary>Replaces the backend, disposing the old one.</summary>
    public void UseBackend(IHapticsBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next, backend)) return;
        var old = backend;
        backend = next;
        Close(old);
    }

    public void Impact(HapticImpact impact)
    {
        if (!on) return;
        cameraNudge.Kick(impact);
        try
        {
            backend.Impact(impact);
        }
        catch (Exception e)
        {
            Log.Error($"haptics failed ({e.Message}): impacts go on with the camera alone");
            var broken = backend;
            backend = new SilentHapticsBackend();
            Close(broken);
        }
    }

    public override void OnAfterRoutines() => cameraNudge.Advance(Time.frameTime);

    // A new scene starts with its camera at rest.
    public override void OnSceneUnloading() => cameraNudge.Stop();

    public override void OnShutdown()
    {
        Close(backend);
        backend = new SilentHapticsBackend();
        cameraNudge.Stop();
        if (current == this) current = null;
    }

    static void Close(IHapticsBackend b)
    {
        try
        {
            b.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"closing the haptics failed ({e.Message})");
        }
    }
}
