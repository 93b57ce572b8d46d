using System.Collections;
using Kesma.Platform.Routines;

namespace Kesma.Platform.Scenes;

/// <summary>
/// A script component of the game: a component that can own stepwise routines. Its routines end when it is
/// destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Starts a routine now: it runs up to its first wait before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine, reuse: null);

    /// <summary>
    /// As <see cref="StartRoutine(IEnumerator)"/>, but on the handle <paramref name="reuse"/> when it is this
    /// component's and has ended, so a component that starts one routine of its own again and again (a flash
    /// at every hit) makes no new handle each time. Only for a handle that nothing else keeps or waits on: the
    /// old handle becomes the new routine's. A handle still running, another's, or null gets a new one.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => RoutineScheduler.Start(this, routine, reuse);

    /// <summary>
    /// An ended handle of this component's, made now, for <see cref="StartRoutine(IEnumerator, Routine?)"/>
    /// to run its first routine on: a component whose first start falls in a busy frame (a hit) makes its
    /// handle while it is created instead.
    /// </summary>
    public Routine ReserveRoutine() => Routine.Ended(this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => RoutineScheduler.StopAllOwnedBy(this);
}
