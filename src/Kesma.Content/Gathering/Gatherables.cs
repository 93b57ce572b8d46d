using System.Numerics;
using System.Runtime.CompilerServices;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Content.Balance;
using Kesma.Content.Islands;
using Kesma.Content.Props;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Gathering;

/// <summary>
/// Puts trees, rocks and tool pick-ups into a scene. A gatherable stands on its physics body (how attacks
/// find it), blocks walking round its foot while it stands, and carries its stage models under one shaking
/// holder, its burst and its hardness sign. The holder stays unturned (a shake settles it back to rest), so
/// the turn of a placed tree or rock lives on each stage model's own mesh.
/// </summary>
public static class Gatherables
{
    /// <summary>What a melee hit deals per level of the tool; the sign says which level breaks the kind.</summary>
    public const int damagePerToolLevel = GameBalance.toolDamagePerLevel;

    public const float hardnessSignSeconds = BaseGatherable.hardnessSignSeconds;

    static readonly ConditionalWeakTable<SceneBuilder, Dictionary<ResourceType, CollectableController>> pieceTemplates = new();

    public static GatherableController Tree(SceneBuilder scene, GatherableKind kind, Vector3 position, float yawDegrees, SceneObject? parent = null, float scale = 1f) =>
        Gatherable(scene, kind, position, yawDegrees, parent, scale);

    public static GatherableController Rock(SceneBuilder scene, GatherableKind kind, Vector3 position, float yawDegrees, SceneObject? parent = null, float scale = 1f) =>
        Gatherable(scene, kind, position, yawDegrees, parent, scale);

    /// <summary>An island's props stand this far into the ground, so no slope shows a gap under them.</summary>
    public const float islandFootSink = 0.08f;

    /// <summary>
    /// A tree or rock of the right kind at each of an island's gatherable spots, under one object. Their feet
    /// stand a little into the ground, so their shadows are laid on the ground itself.
    /// </summary>
    public static SceneObject Place(SceneBuilder scene, IEnumerable<GatherableSpot> spots, string name = "gatherables")
    {
        var root = scene.Object(name);
        var all = spots as IReadOnlyList<GatherableSpot> ?? spots.ToArray();
        // Every stage's mesh depends on the kind, the stage and the spot alone: made on spare threads first.
        var kinds = all.Select(static spot => KindFor(spot.kind)).ToArray();
        var meshes = new Mesh[all.Count][];
        Parallel.For(0, all.Count, i => meshes[i] = StageMeshes(kinds[i], ModelSeed(all[i].position)));
        for (int i = 0; i < all.Count; i++)
        {
            var spot = all[i];
            var gatherable = Gatherable(scene, kinds[i], spot.position, spot.yawDegrees, root, spot.scale, meshes[i]);
            foreach (var part in gatherable.parts) part.GetComponent<ContactShadow>()!.groundHeight = spot.position.Y + islandFootSink;
        }
        return root;
    }

    /// <summary>The kind of tree or rock that yields <paramref name="resource"/>.</summary>
    public static GatherableKind KindFor(ResourceType resource) =>
        GameBalance.gatherables.Concat(GameBalance.outerGatherables).FirstOrDefault(k => k.resource == resource)
        ?? throw new ArgumentException($"No tree or rock yields {resource}.", nameof(resource));

    /// <summary>Any kind, tree or rock, drawn <paramref name="scale"/> times its size (its sign, body and obstacle with it).</summary>
    public static GatherableController Gatherable(SceneBuilder scene, GatherableKind kind, Vector3 position, float yawDegrees, SceneObject? parent = null, float scale = 1f) =>
        Gatherable(scene, kind, position, yawDegrees, parent, scale, null);

    static Mesh[] StageMeshes(GatherableKind kind, int seed)
    {
        var meshes = new Mesh[kind.stages];
        for (int i = 0; i < meshes.Length; i++) meshes[i] = GatheringMeshes.Stage(kind, i, seed);
        return meshes;
    }

    /// <param name="stageMeshes">Its stages' meshes, made already (<see cref="StageMeshes"/>); none: made here.</param>
    static GatherableController Gatherable(SceneBuilder scene, GatherableKind kind, Vector3 position, float yawDegrees, SceneObject? parent, float scale, Mesh[]? stageMeshes)
    {
        int seed = ModelSeed(position);
        stageMeshes ??= StageMeshes(kind, seed);
        var root = scene.Object(kind.name, position, parent);
        root.transform.localScale = new Vector3(scale);
        root.AddComponent<RigidBody>().isKinematic = true;
        var model = scene.Object("model", parent: root);
        var shake = model.AddComponent<ShakeObject>();
        shake.scale = true;
        shake.scaleDuration = 0.3f;
        shake.scaleStrenght = kind.isTree ? 0.14f : 0.1f;
        shake.scaleVibrato = 12;
        shake.scaleRandomness = 90f;
        shake.rot = true;
        shake.rotDuration = 0.3f;
        shake.rotStrenght = kind.isTree ? 7f : 4f;
        shake.rotVibrato = 12;
        shake.rotRandomness = 90f;

        var look = ToonShader.Create(Color.white, outlinePixels: 2f);
        var parts = new SceneObject[kind.stages];
        for (int i = 0; i < kind.stages; i++)
        {
            parts[i] = scene.Object("stage " + i, parent: model);
            var mesh = scene.Object("mesh", parent: parts[i]);
            mesh.transform.localEulerAngles = new Vector3(0f, yawDegrees, 0f);
            mesh.AddComponent<MeshRenderer>().Use(stageMeshes[i], look);
            // Each stage its own blob, so a stump's is a stump's size and a regrowing tree's grows with it.
            var shadow = parts[i].AddComponent<ContactShadow>();
            shadow.radius = ShadowRadius(kind, i);
            shadow.opacity = 0.32f;
            if (i > 0) parts[i].SetActive(false);
        }

        var collider = scene.Object("collider", parent: root);
        if (kind.isTree)
        {
            var capsule = collider.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0, 1f, 0);
            capsule.height = 2f;
            capsule.radius = 0.4f;
        }
        else
        {
            var sphere = collider.AddComponent<SphereCollider>();
            sphere.center = new Vector3(0, 0.5f, 0);
            sphere.radius = 0.8f;
        }

        var obstacle = scene.Object("obstacle", parent: root);
        PropObstacles.Block(obstacle, Vector3.Zero, kind.isTree ? 0.45f : 0.85f);

        var gatherable = root.AddComponent<GatherableController>();
        gatherable.parts = parts;
        gatherable.particle = Burst(scene, root, kind);
        gatherable.propType = kind.tool;
        gatherable.gatherableHardness = kind.hardness;
        gatherable.resourceType = (int)kind.resource;
        gatherable.gatherableLevel = RequiredLevel(kind);
        gatherable.coolDownDuration = kind.coolDownSeconds;
        gatherable.playerResetDistance = kind.playerResetDistance;
        gatherable.navmeshObstacle = obstacle;
        gatherable.collectableTemplate = PieceTemplate(scene, kind.resource, kind.pieceAmount);
        gatherable.hardnessCanvas = HardnessSign(scene, root, kind);
        return gatherable;
    }

    /// <summary>How far a stage's contact shadow reaches: the crown or the boulder, down to the stump's foot.</summary>
    /// <summary>Which of its kind's models a tree or rock at <paramref name="position"/> wears, so neighbours differ.</summary>
    public static int ModelSeed(Vector3 position) => (int)(MathF.Abs(position.X * 13f + position.Z * 7f)) + 1;

    public static float ShadowRadius(GatherableKind kind, int stage)
    {
        var whole = kind.isTree ? (kind.resource == ResourceType.Lumber1 ? 1.35f : 1.15f) : 1.2f;
        var last = kind.isTree ? 0.45f : 0.6f;
        return kind.stages <= 1 ? whole : whole + (last - whole) * stage / (kind.stages - 1);
    }

    /// <summary>The tool level whose hit is at least the kind's hardness.</summary>
    public static int RequiredLevel(GatherableKind kind) => (kind.hardness + damagePerToolLevel - 1) / damagePerToolLevel;

    /// <summary>The text of a kind's hardness sign: the tool and the level that breaks it.</summary>
    public static string SignText(GatherableKind kind) =>
        (kind.isTree ? "Axe" : "Pickaxe") + " Lv. " + RequiredLevel(kind);

    static ParticleEffect Burst(SceneBuilder scene, SceneObject root, GatherableKind kind)
    {
        var o = scene.Object("burst", new Vector3(0, kind.isTree ? 2.2f : 0.7f, 0), root);
        var fx = o.AddComponent<ParticleEffect>();
        fx.playOnEnable = false;
        var colour = GatheringMeshes.BurstColour(kind).linear;
        fx.bursts.Add(new ParticleBurst
        {
            count = 16, speedMin = 2.5f, speedMax = 5f, lifeMin = 0.35f, lifeMax = 0.7f, sizeStart = kind.isTree ? 0.28f : 0.2f, sizeEnd = 0.04f,
            colorStart = colour, colorEnd = colour.WithAlpha(0f), gravity = 9f, spreadDegrees = 75f, drag = 1f,
        });
        return fx;
    }

    /// <summary>A sign over the gatherable saying which tool level breaks it, hidden until a hit is too weak.</summary>
    static CanvasVisibilityController HardnessSign(SceneBuilder scene, SceneObject root, GatherableKind kind)
    {
        var sign = scene.Object("hardness sign", new Vector3(0, kind.isTree ? 4.4f : 2.1f, 0), root);
        var canvas = sign.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.referenceSize = new Vector2(330, 96);
        canvas.worldUnitsPerUnit = 0.0085f;
        canvas.sortOrder = -5;
        sign.AddComponent<PanelGroup>().blocksTouches = false;
        var visibility = sign.AddComponent<CanvasVisibilityController>();
        visibility.startHidden = true;

        var panel = scene.Object("panel", parent: sign);
        panel.AddComponent<RectTransform>().Fill();
        var image = panel.AddComponent<Image>();
        image.color = Palette.enemy.WithAlpha(0.92f);
        image.cornerRadius = 48f;
        image.shadow = true;
        image.takesTouches = false;

        var text = scene.Object("text", parent: sign);
        text.AddComponent<RectTransform>().Fill();
        var label = text.AddComponent<TextLabel>();
        label.text = SignText(kind);
        label.fontSize = 52f;
        label.outline = true;
        label.color = Color.white;
        return visibility;
    }

    /// <summary>The piece of a resource, one template per scene and resource.</summary>
    public static CollectableController PieceTemplate(SceneBuilder scene, ResourceType type, int amount)
    {
        var templates = pieceTemplates.GetOrCreateValue(scene);
        if (templates.TryGetValue(type, out var known) && known.amount == amount) return known;
        var root = scene.Template(type + " piece");
        var cradle = SceneObject.CreateTemplate("cradle");
        cradle.transform.SetParent(root.transform, worldPositionStays: false);
        // The piece rides half a unit over the ground; its model hangs lower so it sits on it when it lands.
        cradle.transform.localPosition = new Vector3(0, -0.3f, 0);
        cradle.AddComponent<MeshRenderer>().Use(GatheringMeshes.Piece(type), ToonShader.Create(Color.white, outlinePixels: 1.5f));
        var shadow = root.AddComponent<ContactShadow>();
        shadow.radius = 0.28f;
        shadow.opacity = 0.35f;
        var piece = root.AddComponent<CollectableController>();
        piece.amount = amount;
        piece.resourceType = type;
        piece.meshCradle = cradle.transform;
        piece.collectSound = GameSounds.pop;
        piece.flySound = GameSounds.whoosh;
        // Pieces come and go by the hundred: a collected one is parked and comes back as a new one. A first
        // tree's stage or a raider's coins find theirs made with the scene.
        root.UsePool(warmCount: 16);
        templates[type] = piece;
        return piece;
    }

    /// <summary>The axe or pistol lying in the world, turning slowly over a soft ring; walking into it picks it up.</summary>
    public static SpecialCollectable Pickup(SceneBuilder scene, UpgradeableType item, Vector3 position, SceneObject? parent = null)
    {
        var root = scene.Object(item.ToString().ToLowerInvariant() + " pick-up", position, parent);
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0, 0.8f, 0);
        trigger.radius = 0.9f;
        root.AddComponent<PlayerCollisionSignaller>();

        var ring = scene.Object("ring", new Vector3(0, 0.04f, 0), root);
        ring.AddComponent<MeshRenderer>().Use(AreaMeshes.Ring(0.55f, 0.72f, segments: 24), ToonShader.Create(Palette.accent.WithAlpha(0.85f), transparent: true));
        var cradle = scene.Object("cradle", new Vector3(0, 0.9f, 0), root);
        var tool = scene.Object("tool", new Vector3(0, -0.45f, 0), cradle);
        // Tilted so the head shows from the follow camera as it turns.
        tool.transform.localEulerAngles = new Vector3(0f, 0f, 20f);
        var mesh = item == UpgradeableType.Pistol ? ToolMeshes.Pistol() : ToolMeshes.Axe();
        // The pistol is a hand's size: lying on the ground it is drawn bigger, so it reads as a pistol from the camera.
        if (item == UpgradeableType.Pistol) tool.transform.localScale = new Vector3(2f);
        tool.AddComponent<MeshRenderer>().Use(mesh, ToonShader.Create(Color.white, outlinePixels: 2f));

        var shadow = root.AddComponent<ContactShadow>();
        shadow.radius = 0.55f;
        shadow.opacity = 0.3f;
        var pickup = root.AddComponent<SpecialCollectable>();
        pickup.itemType = item;
        pickup.meshCradle = cradle.transform;
        // A new tool is a small event: the chime, not the pop of a piece.
        pickup.collectSound = GameSounds.levelUp;
        return pickup;
    }
}
