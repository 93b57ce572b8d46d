namespace Kesma.Platform.Scenes;

/// <summary>
/// Which of two objects a depth-first walk of the loaded scenes meets first (the survivors' scene before the
/// active one, as <see cref="SceneManager.FindComponents{T}"/> walks them), without walking the tree.
/// </summary>
internal static class HierarchyOrder
{
    /// <summary>Negative when <paramref name="a"/> comes first, positive when <paramref name="b"/> does, 0 for one object.</summary>
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        // An ancestor comes before its descendants.
        var x = a;
        var y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (x == y) return a == x ? -1 : 1;
        while (x.parent != y.parent) { x = x.parent!; y = y.parent!; }
        if (x.parent != null) return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
        var sx = SceneRank(x.sceneObject);
        var sy = SceneRank(y.sceneObject);
        return sx != sy ? sx.CompareTo(sy) : x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    static int SceneRank(SceneObject root) => World.current != null && root.scene == World.current.survivors ? 0 : 1;
}
