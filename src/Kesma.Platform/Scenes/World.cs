using Kesma.Platform.Physics;

namespace Kesma.Platform.Scenes;

/// <summary>
/// The live object world of a running host: the loaded scenes, which components take which frame calls,
/// creation, enabling, first frames, deferred destruction and scene replacement. Only the host drives it.
/// </summary>
internal sealed class World
{
    public static World? current;

    // Every created component that has the step, in execution order, until it is destroyed.
    readonly ComponentSet<Component> updateList = new(256);
    readonly ComponentSet<Component> afterUpdateList = new(64);
    readonly ComponentSet<Component> physicsList = new(64);
    readonly List<Component> pendingRegistration = new();
    readonly List<Component> firstFrameQueue = new();
    // Room for a busy frame from the start (a site paid at full speed lands and retires dozens of pieces a
    // second), so the first such frame does not grow these lists in the middle of play.
    readonly List<SceneObject> destroyQueue = new(128);
    readonly List<Component> componentDestroyQueue = new(32);
    readonly List<(SceneObject obj, double at)> delayedDestroys = new(128);
    readonly Stack<List<SceneObject>> objectListPool = new();
    internal readonly List<SceneObject> pendingJoin = new(32);
    readonly Dictionary<Type, IWorldComponentSet> setsByMember = new();
    readonly Dictionary<Type, IWorldComponentSet[]> setsOfKind = new();

    readonly List<TemplatePool> parkingPools = new(16);
    long nextSequence;
    bool anyDestroyed;
    bool shuttingDown;
    int requestedIndex = NoRequest;
    string? requestedName;
    const int NoRequest = int.MinValue;

    /// <summary>Called once a scene is built and brought to life, before its first frame.</summary>
    internal Action? loaded;

    public World(SceneRegistry registry, Action<Exception, Component?> onError)
    {
        this.registry = registry;
        this.onError = onError;
        survivors = new Scene("survivors", -1) { isLive = true };
        // Ready before the first activation of a run, which would otherwise make them inside a frame.
        objectListPool.Push(new List<SceneObject>(32));
        objectListPool.Push(new List<SceneObject>(32));
    }

    public readonly SceneRegistry registry;
    readonly Action<Exception, Component?> onError;
    public readonly Scene survivors;
    public Scene? activeScene;
    Scene? building;

    public Scene? sceneForNewObjects => building ?? activeScene;
    public bool hasPendingLoad => requestedIndex != NoRequest;

    /// <summary>Number of live objects in the loaded scenes, for reports.</summary>
    public int CountObjects()
    {
        int n = 0;
        foreach (var r in survivors.roots) n += CountTree(r);
        if (activeScene != null) foreach (var r in activeScene.roots) n += CountTree(r);
        return n;
    }

    static int CountTree(SceneObject o)
    {
        if (o.IsDestroyed) return 0;
        int n = 1;
        for (int i = 0; i < o.transform.childCount; i++) n += CountTree(o.transform.GetChild(i).sceneObject);
        return n;
    }

    // ----- scenes -----

    public void RequestLoad(int buildIndex, string? developmentName)
    {
        requestedIndex = buildIndex;
        requestedName = developmentName;
    }

    /// <summary>Replaces the active scene now: the old one is destroyed, the new one built whole, then created.</summary>
    /// <param name="beforeLive">
    /// Runs between the build and the creation steps: what the scene's components need at creation and the
    /// builder does not (the stores, say) can be made ready meanwhile, the build no longer waiting for it.
    /// </param>
    public Scene LoadNow(int buildIndex, string? developmentName, Action? beforeLive = null)
    {
        if (activeScene != null)
        {
            var old = activeScene;
            foreach (var root in old.roots.ToArray()) DestroyTree(root);
            old.roots.Clear();
            old.isLive = false;
            ProcessDestroyQueues();
            CompactLists();
            ReleaseParked();
        }

        var name = developmentName ?? registry.NameOf(buildIndex);
        var scene = new Scene(name, developmentName == null ? buildIndex : -1);
        var build = developmentName == null ? registry.BuilderOf(buildIndex) : registry.BuilderOf(developmentName);
        building = scene;
        activeScene = scene;
        try
        {
            build(new SceneBuilder(scene));
        }
        finally
        {
            building = null;
        }
        beforeLive?.Invoke();
        scene.isLive = true;
        // Things spawned at the root in play (pieces, effects) come and go by the dozen: room for them now.
        scene.roots.EnsureCapacity(scene.roots.Count + 256);
        foreach (var root in scene.roots.ToArray()) ActivateTree(root);
        // Objects the builder marked to survive moved to the survivors while the scene was built.
        foreach (var root in survivors.roots.ToArray()) ActivateTree(root);
        FlushPendingJoins();
        CreateAsleep(scene);
        loaded?.Invoke();
        return scene;
    }

    /// <summary>After the rest of the scene, so their creation finds everything else created as a wake in play would.</summary>
    static void CreateAsleep(Scene scene)
    {
        foreach (var obj in scene.createdAsleep)
        {
            if (obj.IsDestroyed || obj.activeSelf || obj.scene != scene) continue;
            var parent = obj.transform.parent;
            if (parent != null && !parent.sceneObject.activeInHierarchy) continue;
            obj.SetActive(true);
            obj.SetActive(false);
        }
        scene.createdAsleep.Clear();
    }

    /// <summary>Destroys every loaded object, survivors included, as the host shuts down.</summary>
    public void Shutdown()
    {
        requestedIndex = NoRequest;
        shuttingDown = true;
        if (activeScene != null)
        {
            foreach (var root in activeScene.roots.ToArray()) DestroyTree(root);
            activeScene.isLive = false;
        }
        foreach (var root in survivors.roots.ToArray()) DestroyTree(root);
        ProcessDestroyQueues();
        CompactLists();
        pendingRegistration.Clear();
        delayedDestroys.Clear();
    }

    // ----- creation and enabling -----

    internal void CreateAndEnable(Component c)
    {
        if (c.created || c.IsDestroyed) return;
        c.created = true;
        c.sequence = nextSequence++;
        (c.lifecycle, c.order) = LifecycleTable.Of(c.GetType());
        if (c.lifecycle != LifecycleMask.None) pendingRegistration.Add(c);
        Call(c, Calls.Create);
        if (c.isActiveAndEnabled && !c.enabledCalled) Enable(c);
    }

    void Enable(Component c)
    {
        c.enabledCalled = true;
        foreach (var set in SetsOf(c)) set.Join(c);
        Call(c, Calls.Enabled);
        if (!c.firstFrameDone && !c.firstFrameQueued && !c.IsDestroyed)
        {
            c.firstFrameQueued = true;
            firstFrameQueue.Add(c);
        }
    }

    void Disable(Component c)
    {
        c.enabledCalled = false;
        foreach (var set in SetsOf(c)) set.Leave(c);
        Call(c, Calls.Disabled);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.created || c.IsDestroyed || !c.sceneObject.isLive) return;
        if (c.isActiveAndEnabled && !c.enabledCalled) Enable(c);
        else if (!c.isActiveAndEnabled && c.enabledCalled) Disable(c);
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!obj.activeInHierarchy) return;
            if (!c.created) CreateAndEnable(c);
            else if (c.isActiveAndEnabled && !c.enabledCalled) Enable(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].enabledCalled) Disable(comps[i]);
    }

    internal void EnsureCreated(SceneObject obj) => ActivateTree(obj);

    /// <summary>Creates and enables a tree that has just become live, parents before children.</summary>
    void ActivateTree(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.activeInHierarchy) return;
        OnObjectActivated(obj);
        for (int i = 0; i < obj.transform.childCount; i++) ActivateTree(obj.transform.GetChild(i).sceneObject);
    }

    internal void FlushPendingJoins()
    {
        while (pendingJoin.Count > 0)
        {
            var obj = pendingJoin[^1];
            pendingJoin.RemoveAt(pendingJoin.Count - 1);
            if (obj.isLive) ActivateTree(obj);
        }
    }

    /// <summary>Puts a detached tree into the active scene as a root and brings it to life.</summary>
    internal void JoinActiveSceneAsRoot(SceneObject obj)
    {
        var scene = activeScene ?? survivors;
        SetScene(obj, scene);
        scene.roots.Add(obj);
        if (scene.isLive) ActivateTree(obj);
    }

    static void SetScene(SceneObject obj, Scene scene)
    {
        obj.scene = scene;
        for (int i = 0; i < obj.transform.childCount; i++) SetScene(obj.transform.GetChild(i).sceneObject, scene);
    }

    internal List<SceneObject> RentObjectList() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<SceneObject>();

    internal void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }

    // ----- component sets -----

    /// <summary>
    /// The set of every live component of kind T: created, enabled, on an active object. Made the first time
    /// it is asked for (from the objects live then), kept up from then on as components come and go.
    /// </summary>
    public ComponentSet<T> Set<T>() where T : class
    {
        if (setsByMember.TryGetValue(typeof(T), out var known)) return (ComponentSet<T>)known;
        var set = new ComponentSet<T>();
        setsByMember.Add(typeof(T), set);
        foreach (var kind in setsOfKind.Keys.ToArray()) setsOfKind[kind] = FindSetsOf(kind);
        foreach (var root in survivors.roots) FillSet(root, set);
        if (activeScene != null) foreach (var root in activeScene.roots) FillSet(root, set);
        return set;
    }

    static void FillSet<T>(SceneObject obj, ComponentSet<T> set) where T : class
    {
        if (obj.IsDestroyed) return;
        foreach (var c in obj.components)
            if (c.enabledCalled && !c.IsDestroyed && c is T t) set.Add(t);
        for (int i = 0; i < obj.transform.childCount; i++) FillSet(obj.transform.GetChild(i).sceneObject, set);
    }

    /// <summary>The sets a component of this kind belongs to, worked out once per kind.</summary>
    IWorldComponentSet[] SetsOf(Component c)
    {
        var kind = c.GetType();
        if (setsOfKind.TryGetValue(kind, out var sets)) return sets;
        sets = FindSetsOf(kind);
        setsOfKind.Add(kind, sets);
        return sets;
    }

    IWorldComponentSet[] FindSetsOf(Type kind)
    {
        int n = 0;
        foreach (var set in setsByMember.Values)
            if (set.memberType.IsAssignableFrom(kind)) n++;
        if (n == 0) return [];
        var sets = new IWorldComponentSet[n];
        n = 0;
        foreach (var set in setsByMember.Values)
            if (set.memberType.IsAssignableFrom(kind)) sets[n++] = set;
        return sets;
    }

    /// <summary>
    /// A component joined an object: what the world needs to know of its kind is worked out now, while
    /// scenes are built and clones made, rather than inside a later frame when it first comes alive.
    /// </summary>
    internal void Know(Component c)
    {
        SetsOf(c);
        LifecycleTable.Of(c.GetType());
    }

    // ----- the frame steps -----

    /// <summary>Components created since the last frame join the ordered frame-call lists.</summary>
    public void MergePending()
    {
        if (pendingRegistration.Count == 0) return;
        foreach (var c in pendingRegistration)
        {
            if (c.IsDestroyed) continue;
            if ((c.lifecycle & LifecycleMask.Update) != 0) updateList.Insert(c, ExecutionOrder.instance);
            if ((c.lifecycle & LifecycleMask.AfterUpdate) != 0) afterUpdateList.Insert(c, ExecutionOrder.instance);
            if ((c.lifecycle & LifecycleMask.PhysicsStep) != 0) physicsList.Insert(c, ExecutionOrder.instance);
        }
        pendingRegistration.Clear();
    }

    /// <summary>Lower execution orders first; creation order within one order.</summary>
    sealed class ExecutionOrder : IComparer<Component>
    {
        public static readonly ExecutionOrder instance = new();
        public int Compare(Component? a, Component? b) => Before(a!, b!) ? -1 : Before(b!, a!) ? 1 : 0;
    }

    static bool Before(Component a, Component b) => a.order < b.order || (a.order == b.order && a.sequence < b.sequence);

    public void RunFirstFrames()
    {
        int count = firstFrameQueue.Count;
        if (count == 0) return;
        // Execution order first, creation order within one order (insertion sort keeps it stable).
        for (int i = 1; i < count; i++)
        {
            var c = firstFrameQueue[i];
            int j = i;
            while (j > 0 && Before(c, firstFrameQueue[j - 1])) { firstFrameQueue[j] = firstFrameQueue[j - 1]; j--; }
            firstFrameQueue[j] = c;
        }
        for (int i = 0; i < count; i++)
        {
            var c = firstFrameQueue[i];
            c.firstFrameQueued = false;
            if (c.IsDestroyed || c.firstFrameDone || !c.isActiveAndEnabled) continue;
            c.firstFrameDone = true;
            Call(c, Calls.FirstFrame);
        }
        firstFrameQueue.RemoveRange(0, count);
    }

    /// <summary>
    /// A held frame's steps for what <paramref name="admitted"/> lets live on: first frames and after-updates
    /// of those components only, in the usual order. Everything else waits, its first frame still queued.
    /// </summary>
    public void RunHeldSteps(Func<SceneObject, bool> admitted)
    {
        // Joining the lists changes nothing by itself; it lets what the panel brought to life take its steps.
        MergePending();
        int kept = 0;
        for (int i = 0; i < firstFrameQueue.Count; i++)
        {
            var c = firstFrameQueue[i];
            if (!c.IsDestroyed && !c.firstFrameDone && c.isActiveAndEnabled && admitted(c.sceneObject))
            {
                c.firstFrameQueued = false;
                c.firstFrameDone = true;
                Call(c, Calls.FirstFrame);
            }
            else
            {
                firstFrameQueue[kept++] = c;
            }
        }
        firstFrameQueue.RemoveRange(kept, firstFrameQueue.Count - kept);

        foreach (var c in afterUpdateList)
            if (!c.IsDestroyed && c.firstFrameDone && c.isActiveAndEnabled && admitted(c.sceneObject)) Call(c, Calls.AfterUpdate);
    }

    public void RunUpdates() => RunList(updateList, Calls.Update);
    public void RunAfterUpdates() => RunList(afterUpdateList, Calls.AfterUpdate);
    public void RunPhysicsSteps() => RunList(physicsList, Calls.PhysicsStep);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void RunList(ComponentSet<Component> list, Calls call)
    {
        // Components created during the walk join the list at the next merge, as before.
        foreach (var c in list)
        {
            // One destroyed outside the world's own destruction (its object went into a template) leaves here.
            if (c.IsDestroyed) list.Remove(c);
            else if (c.firstFrameDone && c.isActiveAndEnabled) Call(c, call);
        }
    }

    public void SendPause(bool paused)
    {
        var list = new List<Component>();
        SceneManager.FindComponents(list, includeInactive: true);
        foreach (var c in list)
            if (c.created && !c.IsDestroyed) Call(c, paused ? Calls.Pause : Calls.Resume);
    }

    public void SendTrigger(Component c, Collider other, bool enter)
    {
        if (!c.created || c.IsDestroyed) return;
        try
        {
            if (enter) c.InvokeTriggerEnter(other);
            else c.InvokeTriggerExit(other);
        }
        catch (Exception e)
        {
            onError(e, c);
        }
    }

    // ----- destruction -----

    public void QueueDestroy(SceneObject obj, float delay)
    {
        if (delay > 0f && float.IsFinite(delay))
        {
            delayedDestroys.Add((obj, Time.gameTimeAsDouble + delay));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    public void QueueDestroy(Component c)
    {
        if (c.destroyQueued) return;
        c.destroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>End of frame: due delayed destroys, then every queued destroy, then a requested scene load.</summary>
    public void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Time.gameTimeAsDouble;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].at > now + 1e-9) continue;
                QueueDestroy(delayedDestroys[i].obj, 0f);
                delayedDestroys.RemoveAt(i);
            }
        }
        ProcessDestroyQueues();
        if (anyDestroyed) CompactLists();
        ReleaseParked();

        if (requestedIndex != NoRequest)
        {
            var index = requestedIndex;
            var name = requestedName;
            requestedIndex = NoRequest;
            requestedName = null;
            LoadNow(index, name);
        }
    }

    void ProcessDestroyQueues()
    {
        // Destroy callbacks may queue more; keep going until the queues are empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            while (componentDestroyQueue.Count > 0)
            {
                var c = componentDestroyQueue[^1];
                componentDestroyQueue.RemoveAt(componentDestroyQueue.Count - 1);
                if (c.IsDestroyed) continue;
                DestroyComponent(c);
                c.sceneObject.components.Remove(c);
                Transform.hierarchyVersion++; // what a walk of the tree finds has changed
            }
            while (destroyQueue.Count > 0)
            {
                var obj = destroyQueue[^1];
                destroyQueue.RemoveAt(destroyQueue.Count - 1);
                if (!obj.IsDestroyed) DestroyTree(obj);
            }
        }
    }

    /// <summary>The root of the tree whose destruction is running now, if any.</summary>
    internal SceneObject? treeBeingDestroyed { get; private set; }

    /// <summary>True while <see cref="treeBeingDestroyed"/> is a pooled clone on its way to its pool.</summary>
    internal bool parkingTree { get; private set; }

    void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        anyDestroyed = true;
        var pool = obj.pooled?.pool;
        var park = pool != null && !shuttingDown && pool.CanPark(obj);
        if (park) ForgetDelayedDestroys(obj);
        var parent = obj.transform.parent;
        // Systems see which tree is going and whether only to its pool: physics keeps a parked clone's bodies,
        // and does not rehome colliders that are about to go with their body.
        var (wasGoing, wasParking) = (treeBeingDestroyed, parkingTree);
        (treeBeingDestroyed, parkingTree) = (obj, park);
        try
        {
            NotifyDestroyed(obj);
        }
        finally
        {
            (treeBeingDestroyed, parkingTree) = (wasGoing, wasParking);
        }
        if (parent != null) parent.RemoveChildForDestroy(obj.transform);
        else obj.scene?.roots.Remove(obj);
        obj.transform.ClearParentForDestroy();
        if (!park) return;
        // Destruction ran as for any object; the tree waits in its pool until the lists are swept.
        pool!.Park(obj);
        if (!IsParking(pool)) parkingPools.Add(pool);
    }

    // By reference, as a list's own search would compare them, without the comparer that search makes at its first use.
    bool IsParking(TemplatePool pool)
    {
        foreach (var p in parkingPools)
            if (ReferenceEquals(p, pool)) return true;
        return false;
    }

    /// <summary>A parked clone must not be destroyed again, later, in its next life.</summary>
    void ForgetDelayedDestroys(SceneObject root)
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (delayedDestroys[i].obj.transform.IsChildOf(root.transform)) delayedDestroys.RemoveAt(i);
    }

    void ReleaseParked()
    {
        if (parkingPools.Count == 0) return;
        // One sweep for every clone parked this frame: their tweens and routines end as a destroyed object's do.
        Tweens.TweenSystem.current?.KillTweensOfDestroyedTargets();
        Routines.RoutineScheduler.StopRoutinesOfDestroyedOwners();
        foreach (var pool in parkingPools) pool.ReleaseParked();
        parkingPools.Clear();
    }

    void NotifyDestroyed(SceneObject obj)
    {
        obj.pool?.Drop();
        // By index over the components there now: destroy calls may add more, which die with the object anyway.
        var comps = obj.components;
        for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++) DestroyComponent(comps[i]);
        obj.IsDestroyed = true;
        for (int i = 0; i < obj.transform.childCount; i++) NotifyDestroyed(obj.transform.GetChild(i).sceneObject);
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        anyDestroyed = true;
        if (c.enabledCalled) Disable(c);
        if (c.created) Call(c, Calls.Destroyed);
        c.MarkDestroyed();
        if ((c.lifecycle & LifecycleMask.Update) != 0) updateList.Remove(c);
        if ((c.lifecycle & LifecycleMask.AfterUpdate) != 0) afterUpdateList.Remove(c);
        if ((c.lifecycle & LifecycleMask.PhysicsStep) != 0) physicsList.Remove(c);
    }

    internal static void MarkDestroyedRecursive(SceneObject obj)
    {
        obj.pool?.Drop();
        foreach (var c in obj.components) c.MarkDestroyed();
        obj.IsDestroyed = true;
        for (int i = 0; i < obj.transform.childCount; i++) MarkDestroyedRecursive(obj.transform.GetChild(i).sceneObject);
    }

    // Made with the type, not at the first compaction, which may come in the middle of play.
    static readonly Predicate<Component> isDestroyed = static c => c.IsDestroyed;

    void CompactLists()
    {
        anyDestroyed = false;
        firstFrameQueue.RemoveAll(isDestroyed);
        pendingRegistration.RemoveAll(isDestroyed);
    }

    // ----- calling into components -----

    enum Calls { Create, FirstFrame, Update, AfterUpdate, PhysicsStep, Pause, Resume, Enabled, Disabled, Destroyed }

    void Call(Component c, Calls call)
    {
        try
        {
            switch (call)
            {
                case Calls.Create: c.InvokeCreate(); break;
                case Calls.FirstFrame: c.InvokeFirstFrame(); break;
                case Calls.Update: c.InvokeUpdate(); break;
                case Calls.AfterUpdate: c.InvokeAfterUpdate(); break;
                case Calls.PhysicsStep: c.InvokePhysicsStep(); break;
                case Calls.Pause: c.InvokePause(); break;
                case Calls.Resume: c.InvokeResume(); break;
                case Calls.Enabled: c.InvokeEnabled(); break;
                case Calls.Disabled: c.InvokeDisabled(); break;
                case Calls.Destroyed: c.InvokeDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            onError(e, c);
        }
    }
}
