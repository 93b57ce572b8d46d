using Kesma.Platform.Services;

namespace Kesma.Platform.Scenes;

/// <summary>
/// The parked clones of one template (<see cref="SceneObject.UsePool"/>). Destroying a clone runs its
/// destruction as always and then parks the tree here instead of dropping it; instantiating the template
/// takes a parked clone when there is one, puts every field back as a fresh clone would have it and brings
/// it to life again, so game code sees a new object. A clone whose tree was changed (a child or component
/// taken away or added) no longer matches its template and is simply dropped.
/// </summary>
internal sealed class TemplatePool
{
    readonly Stack<Clone> free = new();
    readonly List<Clone> parking = new();
    bool warnedDestroyed;

    public TemplatePool(SceneObject template) => this.template = template;

    /// <summary>
    /// Given each warmed clone before its first life, by a system that keeps costly state for parked clones
    /// (physics keeps bodies and shapes), so that the first spawn of a warmed clone builds none either.
    /// </summary>
    internal static Action<SceneObject>? prepareWarmed;

    public SceneObject template { get; }

    /// <summary>Clones ready to be taken again.</summary>
    public int freeCount => free.Count;

    /// <summary>Clones parked this frame, free once the world has swept its lists.</summary>
    public int parkingCount => parking.Count;

    /// <summary>One clone of the template and what it was made from, node by node and component by component.</summary>
    internal sealed class Clone
    {
        public readonly TemplatePool pool;
        public readonly SceneObject root;
        public readonly SceneObject[] originals, copies;
        public readonly int[] parentOf, siblingIndex, firstComponent;
        public readonly Component[] originalComponents, copyComponents;
        public readonly Dictionary<object, object> map;

        public Clone(TemplatePool pool, SceneObject root, Dictionary<object, object> map)
        {
            this.pool = pool;
            this.root = root;
            this.map = map;
            var nodes = new List<(SceneObject original, SceneObject copy, int parent, int sibling)>();
            var components = new List<(Component original, Component copy)>();
            var first = new List<int>();
            Walk(pool.template, root, -1, 0, nodes, components, first);
            originals = nodes.Select(n => n.original).ToArray();
            copies = nodes.Select(n => n.copy).ToArray();
            parentOf = nodes.Select(n => n.parent).ToArray();
            siblingIndex = nodes.Select(n => n.sibling).ToArray();
            first.Add(components.Count);
            firstComponent = first.ToArray();
            originalComponents = components.Select(c => c.original).ToArray();
            copyComponents = components.Select(c => c.copy).ToArray();
        }

        static void Walk(SceneObject original, SceneObject copy, int parent, int sibling,
            List<(SceneObject, SceneObject, int, int)> nodes, List<(Component, Component)> components, List<int> first)
        {
            int index = nodes.Count;
            nodes.Add((original, copy, parent, sibling));
            first.Add(components.Count);
            int k = 0;
            foreach (var c in original.components)
                if (!c.IsDestroyed) components.Add((c, copy.components[k++]));
            int s = 0;
            for (int i = 0; i < original.transform.childCount; i++)
            {
                var child = original.transform.GetChild(i).sceneObject;
                if (child.IsDestroyed) continue;
                Walk(child, copy.transform.GetChild(s).sceneObject, index, s, nodes, components, first);
                s++;
            }
        }

        /// <summary>Still the template's shape: same objects under the same parents, same components, nothing added.</summary>
        public bool MatchesTemplate()
        {
            for (int i = 0; i < copies.Length; i++)
            {
                var copy = copies[i];
                var original = originals[i];
                if (copy.IsDestroyed || original.IsDestroyed) return false;
                if (i > 0 && copy.transform.parent != copies[parentOf[i]].transform) return false;
                if (copy.transform.childCount != original.transform.childCount) return false;
                int from = firstComponent[i], count = firstComponent[i + 1] - from;
                if (copy.components.Count != count || original.components.Count != count) return false;
                for (int k = 0; k < count; k++)
                    if (copy.components[k] != copyComponents[from + k] || original.components[k] != originalComponents[from + k]) return false;
            }
            return true;
        }
    }

    /// <summary>Makes a new clone that this pool will take back when it is destroyed.</summary>
    public SceneObject Grow()
    {
        var root = ObjectCloner.Copy(template, out var map);
        root.pooled = new Clone(this, root, map);
        return root;
    }

    /// <summary>Parks <paramref name="count"/> new clones, so the first spawns find them ready.</summary>
    public void Warm(int count)
    {
        // Room for as many clones as are warmed, so the first returns grow no list.
        free.EnsureCapacity(free.Count + count);
        if (parking.Capacity < count) parking.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            var clone = Grow().pooled!;
            prepareWarmed?.Invoke(clone.root);
            free.Push(clone);
            if (i == 0)
                foreach (var c in clone.copyComponents) CopyPlan.PrepareReuse(c.GetType());
        }
    }

    /// <summary>A parked clone made new again (not yet placed or alive), or a new clone when none is free.</summary>
    public SceneObject Take()
    {
        if (!free.TryPop(out var clone)) return Grow();
        Renew(clone);
        return clone.root;
    }

    /// <summary>What a destroyed template gives: a destroyed object of its name, and one line in the log.</summary>
    public SceneObject StandIn()
    {
        if (!warnedDestroyed)
        {
            warnedDestroyed = true;
            Log.Error($"'{template.name}' was instantiated after the template was destroyed; the clone reads as destroyed.");
        }
        var standIn = SceneObject.CreateTemplate(template.name);
        standIn.IsDestroyed = true;
        return standIn;
    }

    public bool CanPark(SceneObject obj) =>
        obj.pooled is { } clone && clone.pool == this && clone.root == obj && !template.IsDestroyed && clone.MatchesTemplate();

    /// <summary>After the tree's destruction ran: out of the scene and parked (the world stops its tweens and routines before release).</summary>
    public void Park(SceneObject obj)
    {
        var clone = obj.pooled!;
        // Put the children back in the template's order, in case the game moved them about.
        for (int i = 1; i < clone.copies.Length; i++)
            clone.copies[clone.parentOf[i]].transform.MoveChild(clone.copies[i].transform, clone.siblingIndex[i]);
        obj.ParkOutsideScenes();
        parking.Add(clone);
    }

    /// <summary>The world has swept its lists of the clones parked this frame: they may be taken again.</summary>
    public void ReleaseParked()
    {
        foreach (var clone in parking) free.Push(clone);
        parking.Clear();
    }

    /// <summary>The template is gone: its parked clones go with it.</summary>
    public void Drop()
    {
        foreach (var clone in free) World.MarkDestroyedRecursive(clone.root);
        free.Clear();
        parking.Clear();
    }

    /// <summary>Every field back to what a fresh clone of the template would have.</summary>
    static void Renew(Clone clone)
    {
        var copies = clone.copies;
        var originals = clone.originals;
        var map = clone.map;
        map.Clear();
        for (int i = 0; i < copies.Length; i++)
        {
            var o = originals[i];
            var c = copies[i];
            var parentActive = i == 0 || copies[clone.parentOf[i]].activeInHierarchy;
            c.Renew(o, parentActive);
            map[o] = c;
            map[o.transform] = c.transform;
        }
        var from = clone.originalComponents;
        var to = clone.copyComponents;
        for (int k = 0; k < to.Length; k++)
        {
            to[k].Renew(from[k].enabled);
            CopyPlan.ResetFields(to[k]);
            map[from[k]] = to[k];
        }
        for (int k = 0; k < to.Length; k++) CopyPlan.CopyDesignerFieldsInPlace(from[k], to[k], map);
    }
}
