using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Economy;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>
/// The barriers across the reefs' channels, in the order the ship levels open them: a floating boom of logs on
/// striped posts that no hull passes, a sign over it with the ship level it asks for, and just in front of it a
/// volume that only the player's ship reaches, which asks on the HUD for a better ship.
/// </summary>
public static class SeaWalls
{
    /// <summary>The layer of the walls' asking volumes: only the ship's layer meets it.</summary>
    public const int askLayer = 13;

    /// <summary>How far in front of and behind the boom the asking volume reaches.</summary>
    public const float askReach = 5f;

    /// <summary>The sign's words for a wall that opens at a ship level.</summary>
    public static string SignText(int shipLevel) => "Ship Lv. " + shipLevel;

    static readonly Color postRed = Color.FromBytes(214, 78, 64);

    public static InvisibleWall[] Build(SceneBuilder scene, IReadOnlyList<Kesma.Content.Islands.SeaWall> walls)
    {
        for (var layer = 0; layer < 32; layer++)
            if (layer != PlayerShip.shipLayer) PhysicsSettings.IgnoreLayerCollision(askLayer, layer);
        var root = scene.Object("sea walls");
        var result = new InvisibleWall[walls.Count];
        for (var i = 0; i < walls.Count; i++) result[i] = Build(scene, root, walls[i], i);
        return result;
    }

    static InvisibleWall Build(SceneBuilder scene, SceneObject parent, Kesma.Content.Islands.SeaWall data, int index)
    {
        var o = scene.Object($"sea wall {index}", data.centre with { Y = 0f }, parent);
        o.transform.rotation = data.rotation;
        var size = data.size;
        var renderer = o.AddComponent<MeshRenderer>().Use(Boom(size.X, 40 + index), ToonShader.Create(Color.white, outlinePixels: 2f));

        // The solid part: a closed box the height of the wall, so a hull meets it from either side.
        var solid = scene.Object($"sea wall {index} block", new Vector3(0f, size.Y / 2f, 0f), o);
        var collider = solid.AddComponent<MeshCollider>();
        // Convex: a hull against a closed solid; loose triangles let a glancing capsule find no sensible normal.
        collider.convex = true;
        collider.SetMesh(BoxCorners(size), boxTriangles);

        var ask = scene.Object($"sea wall {index} ask", new Vector3(0f, size.Y / 2f, 0f), o);
        ask.layer = askLayer;
        var volume = ask.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(size.X, size.Y * 2f, size.Z + 2f * askReach);
        ask.AddComponent<WallControl>();

        // Ships that find their way by the sea's navigation (the enemies) must see a standing wall too: its
        // obstacle sits on the boom's object, so opening the wall takes the obstacle away with the boom.
        var obstacle = o.AddComponent<NavObstacle>();
        obstacle.agentType = Kesma.Content.Islands.SeaNavigation.agentType;
        obstacle.shape = NavObstacleKind.Box;
        obstacle.center = new Vector3(0f, data.centre.Y, 0f);
        obstacle.size = size;

        Sign(scene, o, data.opensAtShipLevel);
        return new InvisibleWall { wallMesh = renderer, wallCollider = collider };
    }

    /// <summary>A world-space sign over the middle of the boom: the ship's picture and the level it takes.</summary>
    static void Sign(SceneBuilder scene, SceneObject wall, int shipLevel)
    {
        var sign = scene.Object("sign", new Vector3(0f, 3.4f, 0f), wall);
        var canvas = sign.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.referenceSize = new Vector2(420, 120);
        canvas.worldUnitsPerUnit = 0.012f;
        canvas.sortOrder = -6;
        sign.AddComponent<PanelGroup>().blocksTouches = false;

        var panel = scene.Object("panel", parent: sign);
        panel.AddComponent<RectTransform>().Fill();
        HudPieces.Backdrop(panel, Palette.panel, 40f, shadow: true);
        HudPieces.LeftPicture(scene, panel, "ship", 62f, 96f, ToolPictures.For(UpgradeableType.Ship, shipLevel));
        var text = scene.Object("level", parent: panel);
        text.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(290f, 100f)).pivot = new Vector2(0f, 0.5f);
        var label = text.AddComponent<TextLabel>();
        label.text = SignText(shipLevel);
        label.fontSize = 60f;
        label.color = Palette.textDark;
        label.alignment = TextAlignment.Left;
    }

    /// <summary>A boom along x: logs lashed end to end on the water, red and white posts at every join with a float on top.</summary>
    static Mesh Boom(float length, int seed)
    {
        var b = new MeshBuilder(seed) { colorJitter = 0.06f };
        var half = length / 2f;
        var joins = Math.Max(2, (int)MathF.Round(length / 3.2f));
        var step = length / joins;
        for (var i = 0; i < joins; i++)
        {
            var x = -half + (i + 0.5f) * step;
            b.transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x + step / 2f - 0.05f, 0.12f, 0f);
            b.Cylinder(Vector3.Zero, 0.28f, 0.28f, step - 0.1f, 7, i % 2 == 0 ? Palette.wood : Palette.woodDark, Palette.woodDark);
        }
        b.transform = Matrix4x4.Identity;
        for (var i = 0; i <= joins; i++)
        {
            var x = -half + i * step;
            for (var band = 0; band < 4; band++)
                b.Box(new Vector3(x, 0.2f + band * 0.45f + 0.22f, 0f), new Vector3(0.26f, 0.45f, 0.26f), band % 2 == 0 ? postRed : Color.white);
            b.Icosphere(new Vector3(x, 2.2f, 0f), 0.24f, 1, Palette.accent);
        }
        // A rope along the post tops.
        b.Box(new Vector3(0f, 1.9f, 0f), new Vector3(length, 0.06f, 0.06f), Palette.woodDark);
        return b.Build("sea wall boom");
    }

    static Vector3[] BoxCorners(Vector3 size)
    {
        var h = size / 2f;
        return
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        ];
    }

    static readonly int[] boxTriangles =
    [
        0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5,
    ];
}
