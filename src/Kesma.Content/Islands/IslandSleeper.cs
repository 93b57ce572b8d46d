using System.Numerics;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Islands;

/// <summary>
/// Puts an outer island's live things (its trees and rocks, its raiders, the obstacles its decorations cut out
/// of the land's mesh) to sleep while the player is far off,
/// and wakes them as the player comes near, walking or sailing (the character rides on the ship, so its own
/// place is enough). Asleep they cost no frame time (their physics waits aside, shapeless, for the wake); the
/// island's ground and decorations stay drawn, and the fog hides the distance at which the rest appears. A little more room is needed to fall asleep again than to
/// wake, so a player at the edge does not flicker them on and off.
/// </summary>
public sealed class IslandSleeper : Behaviour
{
    [Designer] public Vector3 centre;

    /// <summary>Closer than this (on the sea plane) the island is awake.</summary>
    [Designer] public float wakeDistance = 60f;

    /// <summary>How much farther than the wake distance the player must go before the island sleeps again.</summary>
    [Designer] public float sleepMargin = 10f;

    [Designer] public List<SceneObject> sleepers = new();

    /// <summary>Shown while the island sleeps, in place of what sleeps (see <see cref="IslandSleeperStandIn"/>).</summary>
    [Designer] public List<SceneObject> standIns = new();

    Transform? player;

    public bool isAwake { get; private set; } = true;

    /// <summary>Sends the island to sleep now, whoever is where; the next frame wakes it if the player is near.</summary>
    public void Sleep() => Apply(false);

    /// <summary>
    /// For a stage's builder: the island sleeps from the start, but what sleeps is created with the stage (its
    /// bodies, materials, routines and sets made then), so the player's coming only switches it on.
    /// </summary>
    public void SleepFromTheStart(SceneBuilder scene)
    {
        Sleep();
        foreach (var o in sleepers) scene.CreateAsleep(o);
    }

    protected override void OnFirstFrame() => player = AgentMover.instance?.transform;

    protected override void OnUpdate()
    {
        if (player == null) return;
        var p = player.position;
        float distance = new Vector2(p.X - centre.X, p.Z - centre.Z).Length();
        bool awake = distance < wakeDistance + (isAwake ? sleepMargin : 0f);
        if (awake != isAwake) Apply(awake);
    }

    void Apply(bool awake)
    {
        isAwake = awake;
        foreach (var o in sleepers)
            if (!o.IsDestroyed) o.SetActive(awake);
        foreach (var o in standIns)
            if (!o.IsDestroyed) o.SetActive(!awake);
    }
}
