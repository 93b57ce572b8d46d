using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Content.Characters;
using Kesma.Content.Economy;
using Kesma.Content.Gathering;
using Kesma.Content.Islands;
using Kesma.Content.Props;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Scenes;

/// <summary>
/// The first stage: the island and its sea, the player's character walking on the land's navigation mesh
/// behind the follow camera, the floating joystick, the stage's panels and a first trigger area.
/// </summary>
public static class StageOneScene
{
    public const string name = "stage-1";

    /// <summary>Walking speed in units per second at a full push.</summary>
    public const float walkingSpeed = Kesma.Content.Characters.CharacterClips.walkSpeed;

    /// <summary>How wide the character is: its agent, its body's capsule, and the room kept round every prop.</summary>
    public const float playerRadius = 0.35f;

    static Task<HomeIslandShape>? homeIslandAhead;
    static Task<OuterIslandShape>[]? outerIslandsAhead;

    /// <summary>
    /// Starts making the islands' meshes on spare threads before the scene's build begins (while the host is
    /// made); the next build of the stage takes them over. They depend on nothing else, so they come out the
    /// same as the build's own.
    /// </summary>
    public static void ShapeIslandsAhead()
    {
        // Nothing but a build takes them, so meshes made ahead and not taken yet serve the next build.
        homeIslandAhead ??= StageOneIsland.ShapeAhead();
        outerIslandsAhead ??= Archipelago.ShapeAhead();
    }

    public static void Build(SceneBuilder scene)
    {
        // The islands' meshes are made on spare threads: begun with the start (see ShapeIslandsAhead), or here,
        // the outer ones while the home island is built, the home island's ground and sea while the managers are.
        var homeIsland = Interlocked.Exchange(ref homeIslandAhead, null) ?? StageOneIsland.ShapeAhead();
        var outerIslands = Interlocked.Exchange(ref outerIslandsAhead, null) ?? Archipelago.ShapeAhead();
        Managers(scene);
        var layout = StageOneIsland.Build(scene, homeIsland);
        StageEconomy.Build(scene, layout);
        var land = scene.Object("land navigation").AddComponent<NavMeshSurface>();
        land.polygons.AddRange(layout.walkablePolygons.Select(p => new NavWalkablePolygon(p, NavArea.Walkable)));
        land.obstacleClearance = playerRadius;
        Archipelago.Build(scene, land, outerIslands);
        // The land's ground is all there: its mesh is built while the rest of the stage is made.
        land.BuildAhead();
        PropObstacles.AddTo(scene, scene.Object("island props"), layout.decorations);
        // Trees and rocks to fell and mine at the island's gatherable spots, and the axe lying in sight of the beach.
        var gatherables = Gatherables.Place(scene, layout.gatherables);
        Gatherables.Pickup(scene, UpgradeableType.Axe, layout.pointsOfInterest["axe pickup"], gatherables);
        Gatherables.Pickup(scene, UpgradeableType.Pistol, PistolPickupSpot(layout), gatherables);
        var player = Player(scene, layout.spawnPoint);
        Cameras(scene, player);
        Kesma.Content.Enemies.EnemyCamp.Build(scene, layout, player);
        Kesma.Content.Building.StageOneSites.Build(scene, layout, player.root);
        Kesma.Content.Guidance.StageOneGuidance.Build(scene, layout, player.root);
        TriggerArea(scene, layout.pointsOfInterest["first-site"]);
        Trading.TradingPost.Build(scene, layout);
        var sea = Kesma.Content.Sea.SeaStage.Build(scene, player);
        Kesma.Content.Sea.NavalStage.Build(scene, sea);
        StageInterface.Build(scene, canvas => { Joystick(scene, canvas); Kesma.Content.Sea.SailButtons.Build(scene, canvas, sea); });
    }

    /// <summary>
    /// The pistol lies on the path a few steps short of its own building site, so the site it opens is the next
    /// thing the player sees; it is no use until that site's first level is paid, with stone the pickaxe opens.
    /// </summary>
    public static Vector3 PistolPickupSpot(IslandLayout layout)
    {
        var site = layout.pointsOfInterest[Kesma.Content.Building.StageOneSites.pistolSite];
        var at = new Vector2(site.X - 4f, site.Z + 0.9f);
        return new Vector3(at.X, StageOneTerrain.Height(at.X, at.Y), at.Y);
    }

    internal static void Managers(SceneBuilder scene)
    {
        scene.Object("game-manager").AddComponent<GameManager>();
        scene.Object("input-manager").AddComponent<InputManager>();
        scene.Object("navmesh-manager").AddComponent<NavMeshManager>();
        scene.Object("keyboard-joystick").AddComponent<KeyboardJoystick>();

        SunnyAmbiance.Add(scene.Object("ambiance"), linearFogStart: 40f, linearFogDepth: 60f);
        scene.Object("music").AddComponent<StageMusic>();
    }

    internal static PlayerRig Player(SceneBuilder scene, Vector3 spawn, bool footsteps = true)
    {
        var rig = PlayerCharacter.Build(scene, spawn);
        var root = rig.root;
        var agent = root.AddComponent<NavAgent>();
        agent.speed = walkingSpeed;
        agent.radius = playerRadius;
        var mover = root.AddComponent<AgentMover>();
        mover.movementSpeed = walkingSpeed;
        mover.inertiaCoeff = 12f;
        mover.useJoystick = true;
        mover.dragRange = 0.12f;
        root.AddComponent<PlayerPosition>();
        root.AddComponent<CameraTarget>();
        root.AddComponent<InvisibleWalls>();
        var looker = root.AddComponent<TargetLooker>();
        looker.rotationSpeed = 12f;
        looker.lockDistance = 8f;
        root.AddComponent<BlendedMovementAnimator>().maxSpeed = walkingSpeed;
        root.AddComponent<CharacterAnimator>();
        // Two steps per walk cycle at full speed.
        if (footsteps) root.AddComponent<FootstepSounds>().stepLength = walkingSpeed * CharacterClips.walkCycle * 0.5f;

        // Only trigger volumes feel the player: a kinematic body carried by the agent.
        root.AddComponent<RigidBody>().isKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        capsule.radius = playerRadius;
        return rig;
    }

    internal static void Cameras(SceneBuilder scene, PlayerRig player)
    {
        // From the south, so screen up looks north across the island from the landing beach.
        FollowCamera(scene, zoom: 19f, xAngle: 180f, yAngle: 50f);
        WorldBending(scene, player);
    }

    /// <summary>The follow camera moves a virtual camera; the main camera takes its pose after it, in the same frame.</summary>
    internal static void FollowCamera(SceneBuilder scene, float zoom, float xAngle, float yAngle)
    {
        var follow = scene.Object("player camera");
        // Between the sailing camera's two priorities, so boarding and landing hand the view over and back.
        follow.AddComponent<VirtualCamera>().priority = 60;
        var orbit = follow.AddComponent<OrbitCamController>();
        orbit.zoom = zoom;
        orbit.xAngle = xAngle;
        orbit.yAngle = yAngle;
        orbit.smoothing = 0.15f;

        var camera = scene.Object("main camera");
        var cam = camera.AddComponent<Kesma.Platform.Rendering.Camera>();
        cam.fieldOfView = 45f;
        cam.clearColor = Palette.skyTop;
        camera.AddComponent<CameraBrain>().blendTime = 1.2f;

        var cameras = scene.Object("camera-manager").AddComponent<CameraManager>();
        cameras.mainCam = cam;
        cameras.gameCam = follow.GetComponent<VirtualCamera>();
    }

    internal static void WorldBending(SceneBuilder scene, PlayerRig player)
    {
        var bend = scene.Object("world bending").AddComponent<WorldBending>();
        bend.pivot = player.root.transform;
        bend.bendAmount = 0.0035f;
    }

    static void TriggerArea(SceneBuilder scene, Vector3 at)
    {
        var area = scene.Object("welcome-area", at);
        var volume = area.AddComponent<BoxCollider>();
        volume.size = new Vector3(2.6f, 2f, 2.6f);
        volume.center = new Vector3(0, 1f, 0);
        volume.isTrigger = true;
        area.AddComponent<PlayerCollisionSignaller>();
        area.AddComponent<EnterSound>().sound = GameSounds.pop;

        // Flat on the ground, a hair above it so the grass never shows through; none of it blocks walking.
        MeshRenderer Flat(string name, Mesh mesh, float lift)
        {
            var o = scene.Object(name, new Vector3(0, lift, 0), area);
            return o.AddComponent<MeshRenderer>().Use(mesh, ToonShader.Create(Color.white, transparent: true));
        }
        var glow = area.AddComponent<AreaHighlight>();
        glow.fill = Flat("welcome-fill", AreaMeshes.Disc(1.2f), 0.05f);
        glow.ring = Flat("welcome-ring", AreaMeshes.Ring(1.2f, 1.42f, segments: 48, dashes: 12), 0.06f);
        glow.burst = Flat("welcome-burst", AreaMeshes.Ring(1.3f, 1.42f), 0.07f);
        glow.idleRing = Color.white.WithAlpha(0.9f);
        glow.litRing = Palette.accent.WithAlpha(0.95f);
        glow.idleFill = Palette.foam.WithAlpha(0.22f);
        glow.litFill = Palette.accent.WithAlpha(0.35f);
    }

    internal static void Joystick(SceneBuilder scene, SceneObject canvas)
    {
        var holder = scene.Object("joystick", parent: canvas);
        holder.AddComponent<RectTransform>().Fill();
        holder.AddComponent<PanelGroup>().blocksTouches = false;
        var visibility = holder.AddComponent<CanvasVisibilityController>();
        visibility.startHidden = false;
        var pieces = JoystickArt.Build(scene, holder);
        // The cradle is placed by its centre: that is the point that jumps under the finger.
        pieces.cradle.pivot = new Vector2(0.5f, 0.5f);
        // The joystick is only a picture: presses must reach the touch surface below it.
        foreach (var image in holder.GetComponentsInChildren<Image>(includeInactive: true)) image.takesTouches = false;

        var joystick = holder.AddComponent<JoystickManager>();
        joystick.fadeOutAtRelease = false;
        joystick.stickRange = 0.06f;
        joystick.stickResetSmoothing = 14f;
        joystick.screenRestPosition = new Vector2(0.5f, 0.18f);
        joystick.inputCurve = new Curve(new Curve.Key(0f, 0f, 1.6f, 1.6f), new Curve.Key(1f, 1f, 0.6f, 0.6f));
        joystick.cradle = pieces.cradle;
        joystick.stick = pieces.stick;
        joystick.directionIndicator = pieces.directionIndicator;
    }
}
