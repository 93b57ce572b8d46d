using Kesma.Platform.Scenes;

namespace Kesma.Platform.Routines;

/// <summary>
/// A routine that its owner starts again and again (at every death, at every respawn) on steps and a handle
/// it keeps, so a start makes nothing. A start while the last run still goes gets steps and a handle of its
/// own, and both runs go on, as two started routines would.
/// </summary>
public sealed class KeptRoutine
{
    readonly Behaviour owner;
    readonly Func<RoutineSteps> make;
    readonly RoutineSteps steps;
    Routine handle;

    /// <param name="make">Makes the steps: once now, and again only for a start that overlaps a run.</param>
    public KeptRoutine(Behaviour owner, Func<RoutineSteps> make)
    {
        this.owner = owner;
        this.make = make;
        steps = make();
        handle = owner.ReserveRoutine();
    }

    public bool isRunning => handle.isRunning;

    public Routine Start()
    {
        if (handle.isRunning) return owner.StartRoutine(make().Begin());
        return handle = owner.StartRoutine(steps.Begin(), handle);
    }
}
