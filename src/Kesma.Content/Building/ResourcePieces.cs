using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Content.Economy;
using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Building;

/// <summary>
/// The stage's resource spender and a flying piece for every resource: a log in each wood's tone, a stone
/// in each stone's tone, a coin for gold, each whooshing as it sets off.
/// </summary>
public static class ResourcePieces
{
    /// <param name="spawnPoint">Where pieces set off: a point by the player's chest.</param>
    public static ResourceSpender Build(SceneBuilder scene, Transform spawnPoint)
    {
        var spender = scene.Object("resource-spender").AddComponent<ResourceSpender>();
        spender.visualSpawnPos = spawnPoint;
        var look = ToonShader.Create(Color.white, outlinePixels: 1.5f);
        var types = Enum.GetValues<ResourceType>();
        spender.resourceTemplates = new ResourceSpender.ResourceTemplate[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            var type = types[i];
            var template = scene.Template("piece-" + type);
            template.AddComponent<MeshRenderer>().Use(MeshOf(type), look);
            var visual = template.AddComponent<ResourceVisual>();
            visual.resourceType = type;
            visual.launchSound = GameSounds.whoosh;
            // A site paid at the full ramp draws a piece every twentieth of a second, each in the air for
            // most of a second (some thirty at once): enough are made while the scene is built that paying never makes one.
            template.UsePool(warmCount: 32);
            spender.resourceTemplates[i] = new ResourceSpender.ResourceTemplate { visualTemplate = visual, resourceType = type };
        }
        return spender;
    }

    static readonly Dictionary<ResourceType, Mesh> meshes = new();

    /// <summary>The piece of a resource; made once and shared.</summary>
    public static Mesh MeshOf(ResourceType type)
    {
        lock (meshes)
        {
            if (meshes.TryGetValue(type, out var mesh)) return mesh;
            var tone = ResourceIcons.ToneOf(type);
            mesh = type == ResourceType.Gold ? BuildingMeshes.Coin()
                : type <= ResourceType.Lumber7 ? BuildingMeshes.Log(tone)
                : BuildingMeshes.Stone(tone);
            meshes[type] = mesh;
            return mesh;
        }
    }
}
