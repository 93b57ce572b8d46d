using System.Numerics;

namespace Kesma.Platform.Scenes;

/// <summary>
/// A named node of the scene: a transform, a layer, an active flag and the components attached to it.
/// An object that belongs to no scene is a template: it never receives lifecycle calls until cloned.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    int layerValue;
    bool activeSelfValue = true;
    bool activeInHierarchyValue = true;

    /// <summary>A new root object in the scene that is being built, else the active scene.</summary>
    public SceneObject(string name) : this(name, World.current?.sceneForNewObjects)
    {
    }

    /// <summary>A new object under <paramref name="parent"/>, in the parent's scene.</summary>
    public SceneObject(string name, SceneObject parent) : this(name, (Scene?)null)
    {
        transform.SetParent(parent.transform, worldPositionStays: false);
    }

    SceneObject(string name, Scene? sceneToJoin)
    {
        this.name = name;
        transform = new Transform(this);
        if (sceneToJoin != null)
        {
            scene = sceneToJoin;
            sceneToJoin.roots.Add(this);
        }
    }

    /// <summary>A root object outside every scene, used as a template for <see cref="Instantiate(SceneObject)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scene?)null);

    public string name { get; set; }
    public Transform transform { get; }

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool destroyQueued;

    /// <summary>On a template: its pool, once <see cref="UsePool"/> switched pooling on.</summary>
    internal TemplatePool? pool;

    /// <summary>On the root of a pooled clone: what it was cloned from, so destroying it can park it.</summary>
    internal TemplatePool.Clone? pooled;

    public int layer
    {
        get => layerValue;
        set => layerValue = Math.Clamp(value, 0, 31);
    }

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => activeInHierarchyValue;

    /// <summary>True when the object sits in a scene that has finished building, so lifecycle calls apply.</summary>
    internal bool isLive => scene is { isLive: true } && !IsDestroyed;

    public bool isTemplate => scene == null;

    public int componentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        var was = activeInHierarchyValue;
        activeSelfValue = value;
        RefreshActivation(was);
    }

    /// <summary>
    /// Pools the clones of this template from now on: destroying a clone parks it, and instantiating the
    /// template reuses a parked one, reset to exactly what a new clone would be (fields, enabled flags,
    /// pose, no event subscribers, tweens or routines; creation runs again). The pool grows on demand;
    /// <paramref name="warmCount"/> clones are made now so the first spawns find them. For templates that
    /// come and go by the hundred. False, with a log line, for a destroyed object; calling it again only
    /// warms more.
    /// </summary>
    public bool UsePool(int warmCount = 0)
    {
        if (IsDestroyed)
        {
            Services.Log.Error($"'{name}' is destroyed; it cannot be pooled.");
            return false;
        }
        pool ??= new TemplatePool(this);
        pool.Warm(Math.Max(0, warmCount));
        return true;
    }

    /// <summary>True once <see cref="UsePool"/> switched pooling on for this template.</summary>
    public bool isPooled => pool != null;

    // ----- components -----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        c.sceneObject = this;
        components.Add(c);
        var world = World.current;
        world?.Know(c);
        if (isLive && activeInHierarchyValue) world?.CreateAndEnable(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then its descendants depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue) return;
        GetComponents(results);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then each ancestor up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.sceneObject.activeInHierarchy) continue;
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ----- life and death -----

    /// <summary>Keeps this object's whole tree alive when another scene replaces the active one.</summary>
    public void MarkSurvivesSceneLoads()
    {
        var root = transform.root.sceneObject;
        var world = World.current;
        if (world == null || root.scene == null || root.scene == world.survivors) return;
        root.scene.roots.Remove(root);
        world.survivors.roots.Add(root);
        root.SetSceneRecursive(world.survivors);
    }

    public bool survivesSceneLoads => World.current != null && scene == World.current.survivors;

    /// <summary>Destroys the object and its children at the end of this frame (or after a delay in game seconds).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        var world = World.current;
        if (world == null || obj.scene == null)
        {
            // Templates and objects outside a running host have nobody to notify.
            World.MarkDestroyedRecursive(obj);
            return;
        }
        world.QueueDestroy(obj, delay);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        var world = World.current;
        if (world == null || component.sceneObject.scene == null)
        {
            component.MarkDestroyed();
            component.sceneObject.components.Remove(component);
            return;
        }
        world.QueueDestroy(component);
    }

    public static SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.transform.localPosition, template.transform.localRotation, null);

    public static SceneObject Instantiate(SceneObject template, Transform? parent) =>
        ObjectCloner.Clone(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(template, parent, position, rotation);

    /// <summary>Clones the object that holds <paramref name="component"/> and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T component, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var clone = Instantiate(component.sceneObject, position, rotation, parent);
        return ObjectCloner.Counterpart(component, clone);
    }

    public static T Instantiate<T>(T component, Transform? parent) where T : Component
    {
        var clone = Instantiate(component.sceneObject, parent);
        return ObjectCloner.Counterpart(component, clone);
    }

    public override string ToString() => IsDestroyed ? $"{name} (destroyed)" : name;

    // ----- internals for Transform and World -----

    /// <summary>A parked clone leaves every scene: it is a detached tree, like a template.</summary>
    internal void ParkOutsideScenes() => SetSceneRecursive(null);

    /// <summary>A pooled clone's object, about to live again as a fresh clone of <paramref name="original"/>.</summary>
    internal void Renew(SceneObject original, bool parentActive)
    {
        name = original.name;
        layerValue = original.layerValue;
        activeSelfValue = original.activeSelfValue;
        activeInHierarchyValue = activeSelfValue && parentActive;
        IsDestroyed = false;
        destroyQueued = false;
        transform.CopyLocalPose(original.transform);
    }

    internal int RootIndex() => scene?.roots.IndexOf(this) ?? 0;

    internal void DetachFromSceneRoots()
    {
        if (transform.parent == null) scene?.roots.Remove(this);
    }

    internal void OnParentChanged()
    {
        var parentScene = transform.parent?.sceneObject.scene;
        var newScene = transform.parent != null ? parentScene : scene;
        if (transform.parent == null && newScene != null && !newScene.roots.Contains(this)) newScene.roots.Add(this);
        if (newScene == scene) return;
        var wasLive = isLive;
        SetSceneRecursive(newScene);
        // A tree that moves from a template (or a scene still being built) into a live scene is created now,
        // exactly as if it had been instantiated there.
        if (!wasLive && isLive) World.current?.pendingJoin.Add(this);
    }

    void SetSceneRecursive(Scene? s)
    {
        scene = s;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).sceneObject.SetSceneRecursive(s);
    }

    /// <summary>
    /// Recomputes the active-in-hierarchy flags below this object, then sends the enable and disable calls
    /// in hierarchy order, so every callback sees the final flags of the whole subtree.
    /// </summary>
    internal void RefreshActivation(bool wasActiveInHierarchy)
    {
        var world = World.current;
        var changed = world?.RentObjectList() ?? new List<SceneObject>();
        UpdateActiveFlags(changed);
        if (world != null)
        {
            foreach (var obj in changed)
            {
                if (!obj.isLive) continue;
                if (obj.activeInHierarchyValue) world.OnObjectActivated(obj);
                else world.OnObjectDeactivated(obj);
            }
            world.ReturnObjectList(changed);
            world.FlushPendingJoins();
        }
    }

    void UpdateActiveFlags(List<SceneObject> changed)
    {
        var now = activeSelfValue && (transform.parent == null || transform.parent.sceneObject.activeInHierarchyValue);
        if (now == activeInHierarchyValue) return;
        activeInHierarchyValue = now;
        changed.Add(this);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).sceneObject.UpdateActiveFlags(changed);
    }
}
