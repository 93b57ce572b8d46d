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
    public Routine StartRoutine(IEnumerator routine) => RoutineScheduler.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => RoutineScheduler.StopAllOwnedBy(this);
}
