using Kesma.Platform.Hosting;
using Kesma.Platform.Scenes;

namespace Kesma.Bench;

/// <summary>A seeded host with one scene built and loaded, for a benchmark to warm up and step.</summary>
static class BenchHost
{
    public static GameHost Open(string name, Action<SceneBuilder> build)
    {
        var registry = new SceneRegistry();
        registry.Add(name, build);
        var host = new GameHost(registry, new HostOptions { seed = 1 });
        host.Load(0);
        return host;
    }
}
