namespace Kesma.Platform.Scenes;

/// <summary>A loaded scene: its root objects, its name and its place in the build order (-1 outside it).</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    /// <summary>Switched-off objects to create with the scene (see <see cref="SceneBuilder.CreateAsleep"/>).</summary>
    internal readonly List<SceneObject> createdAsleep = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Index in the build order; development scenes and the survivors' scene have -1.</summary>
    public int buildIndex { get; }

    /// <summary>True once the scene has been built and its creation steps have run.</summary>
    public bool isLive { get; internal set; }

    public int rootCount => roots.Count;
    public SceneObject GetRoot(int index) => roots[index];

    /// <summary>Every component of type T in the scene, in hierarchy order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
            if (!root.IsDestroyed) root.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first object of that name, depth first; null when there is none.</summary>
    public SceneObject? Find(string objectName)
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            if (root.name == objectName) return root;
            var t = root.transform.FindDeep(objectName);
            if (t != null && !t.sceneObject.IsDestroyed) return t.sceneObject;
        }
        return null;
    }

    public override string ToString() => $"{name} (#{buildIndex})";
}
