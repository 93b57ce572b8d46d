namespace Kesma.Platform.Hosting;

/// <summary>
/// An engine facility the host advances at fixed points of the frame (tweens, physics, animation,
/// navigation, the interface, drawing). Systems run in ascending <see cref="order"/> at each point.
/// </summary>
public abstract class HostSystem
{
    /// <summary>Lower runs earlier. Tweens 100, animation 200, navigation 300 after the frame's updates.</summary>
    public virtual int order => 0;

    /// <summary>
    /// Asked after the input step: while any system says so, the frame passes no game time and the scene's
    /// frame steps wait (only input and drawing run), as while a pause panel shows.
    /// </summary>
    public virtual bool holdsWorld => false;

    /// <summary>After the fingers are sampled: pointer-down dispatch and other input handling.</summary>
    public virtual void OnInput() { }

    /// <summary>Once per fixed physics step, after the components' own physics steps.</summary>
    public virtual void OnPhysicsStep(float step) { }

    /// <summary>After the routines of the frame have resumed and before the after-update calls.</summary>
    public virtual void OnAfterRoutines() { }

    /// <summary>Drawing (the desktop only); runs while paused too.</summary>
    public virtual void OnDraw() { }

    /// <summary>Just before the active scene is replaced.</summary>
    public virtual void OnSceneUnloading() { }

    /// <summary>Just after a scene is built and brought to life, before its first frame.</summary>
    public virtual void OnSceneLoaded() { }

    /// <summary>When the host shuts down.</summary>
    public virtual void OnShutdown() { }
}
