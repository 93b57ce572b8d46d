using Jitter2.Collision;

namespace Kesma.Platform.Physics;

/// <summary>
/// Decides which shape pairs the solver may push apart: never a pair with a trigger in it (triggers are
/// sensed by our own overlap scan instead), and never two layers the settings keep apart. The solver asks
/// again every step, so flipping a trigger or a layer takes effect at once.
/// </summary>
internal sealed class LayerCollisionFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderProxy a || proxyB is not IColliderProxy b) return true;
        var first = a.owner;
        var second = b.owner;
        if (first.appliedTrigger || second.appliedTrigger) return false;
        return PhysicsSettings.LayersInteract(first.layer, second.layer);
    }
}
