namespace Kesma.Platform.Scenes;

/// <summary>
/// The scenes a game ships, by build index (0 is the entry scene), and development scenes by name beside
/// the build order, which stage flow never reaches.
/// </summary>
public sealed class SceneRegistry
{
    readonly List<(string name, Action<SceneBuilder> build)> buildOrder = new();
    readonly Dictionary<string, Action<SceneBuilder>> development = new(StringComparer.Ordinal);

    public int buildCount => buildOrder.Count;

    /// <summary>Appends a scene to the build order and returns its build index.</summary>
    public int Add(string name, Action<SceneBuilder> build)
    {
        foreach (var (existing, _) in buildOrder)
            if (existing == name) throw new ArgumentException($"A scene named '{name}' is already in the build order.");
        buildOrder.Add((name, build));
        return buildOrder.Count - 1;
    }

    public void AddDevelopment(string name, Action<SceneBuilder> build)
    {
        if (!development.TryAdd(name, build)) throw new ArgumentException($"A development scene named '{name}' already exists.");
    }

    public bool HasBuildIndex(int index) => index >= 0 && index < buildOrder.Count;
    public bool HasDevelopment(string name) => development.ContainsKey(name);
    public IEnumerable<string> developmentNames => development.Keys;

    public string NameOf(int buildIndex) => buildOrder[buildIndex].name;

    /// <summary>The build index of a scene in the build order, -1 when it is not there.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < buildOrder.Count; i++)
            if (buildOrder[i].name == name) return i;
        return -1;
    }

    internal Action<SceneBuilder> BuilderOf(int buildIndex) => buildOrder[buildIndex].build;
    internal Action<SceneBuilder> BuilderOf(string developmentName) => development[developmentName];
}
