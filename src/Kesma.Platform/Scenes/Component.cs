using Kesma.Platform.Physics;

namespace Kesma.Platform.Scenes;

/// <summary>
/// Something attached to a scene object. The lifecycle calls are virtual and empty; the host only calls the
/// frame steps a type actually overrides, so an idle component costs nothing per frame.
/// </summary>
public abstract class Component
{
    bool enabledValue = true;

    public SceneObject sceneObject { get; internal set; } = null!;
    public Transform transform => sceneObject.transform;
    public string name => sceneObject.name;

    /// <summary>True once this component or its object has been destroyed (at the end of the frame that asked).</summary>
    public bool IsDestroyed { get; private set; }
    internal bool destroyQueued;

    internal bool created;
    internal bool firstFrameDone;
    internal bool firstFrameQueued;
    internal bool enabledCalled;
    internal long sequence;
    internal LifecycleMask lifecycle;
    internal int order;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            World.current?.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledValue && !IsDestroyed && sceneObject.activeInHierarchy;

    // ----- lifecycle, called by the host -----

    /// <summary>Once, when the object is first active in a live scene; before any first frame of that scene.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Once, before the first update in which this component is enabled and its object active.</summary>
    protected virtual void OnFirstFrame() { }

    protected virtual void OnUpdate() { }
    protected virtual void OnAfterUpdate() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnPause() { }
    protected virtual void OnResume() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }


    // The host calls in through these, so subclasses can keep their overrides protected.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeFirstFrame() => OnFirstFrame();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeAfterUpdate() => OnAfterUpdate();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokePause() => OnPause();
    internal void InvokeResume() => OnResume();
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeDestroyed() => OnDestroyed();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    // ----- lookups, forwarded to the object -----

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    protected static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
    protected static void Destroy(Component? component) => SceneObject.Destroy(component);

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>A pooled clone's component, about to live again: the engine's flags as a new one has them.</summary>
    internal void Renew(bool enabledAsTemplate)
    {
        IsDestroyed = false;
        destroyQueued = false;
        created = false;
        firstFrameDone = false;
        firstFrameQueued = false;
        enabledCalled = false;
        sequence = 0;
        enabledValue = enabledAsTemplate;
    }

    public override string ToString() => $"{GetType().Name} on {sceneObject}";
}
