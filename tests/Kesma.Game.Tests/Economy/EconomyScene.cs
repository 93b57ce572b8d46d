using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using Microsoft.Data.Sqlite;

namespace Kesma.Game.Tests.Economy;

/// <summary>
/// The economy's managers and a HUD with one counter per type, laid out as a stage has them: each counter
/// an object with an icon and a number, below the resource manager, on a screen canvas.
/// </summary>
internal static class EconomyScene
{
    public static readonly ResourceType[] types =
        [ResourceType.Lumber1, ResourceType.Lumber2, ResourceType.Stone1, ResourceType.Stone2, ResourceType.Gold];

    public static void Build(SceneBuilder s) => Build(s, null);

    /// <param name="designer">Sets designer values of each counter before the scene comes alive.</param>
    public static void Build(SceneBuilder s, Action<ResourceController>? designer)
    {
        s.Object("game-manager").AddComponent<GameManager>();
        var cameraObject = s.Object("camera", new Vector3(0, 10, -10));
        cameraObject.transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        s.Object("camera-manager").AddComponent<CameraManager>().mainCam = camera;
        s.Object("upgrades").AddComponent<UpgradesManager>();
        s.Object("unlocks").AddComponent<UnlockManager>();
        s.Object("inventory").AddComponent<PlayerInventoryManager>();

        var hud = s.Object("hud");
        hud.AddComponent<Canvas>();
        hud.AddComponent<UIManager>();
        var column = s.Object("counters", parent: hud);
        column.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(30, -30), new Vector2(250, 600));
        column.AddComponent<ResourceManager>();
        foreach (var type in types)
        {
            var root = s.Object("counter-" + type, parent: column);
            root.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(0, -100 * (int)type), new Vector2(250, 90));
            var icon = s.Object("icon", parent: root).AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(45, 0), new Vector2(80, 80));
            icon.sceneObject.AddComponent<Image>();
            var label = s.Object("count", parent: root).AddComponent<TextLabel>();
            var counter = root.AddComponent<ResourceController>();
            counter.resourceType = type;
            counter.resourceIcon = icon;
            counter.resourceCountText = label;
            designer?.Invoke(counter);
        }
    }

    public static ResourceController Counter(ResourceType type) => ResourceManager.instance.GetResource(type)!;

    public static string KeyOf(ResourceType type) => "k_" + type + "_count";

    /// <summary>What the database file itself holds under the key, read through a connection of its own.</summary>
    public static int? OnDisk(TestHost t, string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = t.keyValues.path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM kv WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        var value = command.ExecuteScalar();
        return value is null or DBNull ? null : Convert.ToInt32(value);
    }
}
