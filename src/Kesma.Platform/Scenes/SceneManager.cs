namespace Kesma.Platform.Scenes;

/// <summary>The running game's scenes: which one is active, how many are built, and loading the next.</summary>
public static class SceneManager
{
    static World world => World.current ?? throw new InvalidOperationException("No game host is running.");

    /// <summary>The active stage scene (not the survivors).</summary>
    public static Scene activeScene => world.activeScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Number of scenes in the build order, the entry scene included.</summary>
    public static int sceneCountInBuildSettings => world.registry.buildCount;

    /// <summary>Replaces the active scene at the end of this frame. Objects marked to survive stay.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!world.registry.HasBuildIndex(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex} (the build has {world.registry.buildCount}).");
        world.RequestLoad(buildIndex, null);
    }

    /// <summary>Loads a scene of the build order or a development scene by name, at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        var index = world.registry.IndexOf(name);
        if (index >= 0) world.RequestLoad(index, null);
        else if (world.registry.HasDevelopment(name)) world.RequestLoad(-1, name);
        else throw new ArgumentException($"No scene is named '{name}'.", nameof(name));
    }

    /// <summary>Every component of type T in every loaded scene, survivors included.</summary>
    public static void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        world.survivors.FindComponents(results, includeInactive);
        world.activeScene?.FindComponents(results, includeInactive);
    }

    /// <summary>
    /// Every live component of kind T (created, enabled, on an active object) of the loaded scenes, kept up
    /// by the world as components come and go, in the order they arrived. Systems walk this rather than the
    /// object tree; the same set is returned for the whole run of a host.
    /// </summary>
    public static ComponentSet<T> GetSet<T>() where T : class => world.Set<T>();

    /// <summary>The first object of that name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => world.activeScene?.Find(name) ?? world.survivors.Find(name);
}
