/*
 * Assembles the bench from independent pieces that Build calls in turn, each adding its own
 * objects to the scene. They meet only at run time and through shared coordinates: the ground
 * gives the crates a floor and the agents a walkable area, the walls stand across most of the
 * walkers' routes, and some walkers start on the trigger pad. Patroller drives the walkers and
 * TriggerLamp the pad, while the rig plays a looping clip. Moving one piece can therefore change
 * what another one shows.
 */
using System.Numerics;
using Kesma.Content.Art;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Animation;
using Kesma.Platform.Navigation;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// The physics, navigation and animation facilities at work, to be looked at and tested: crates falling
/// and piling up, a trigger pad that lights while something stands on it, walkers going round walls, and
/// a waving rig.
/// </summary>
public static class TestBenchScene
{
    public const string name = "test-bench";
    /// <summary>
    /// Half the side of the square ground; the drawn floor and the walkable polygon both use it, so
    /// they stay the same size.
    /// </summary>
    const float half = 14f;

    public static void Build(SceneBuilder scene)
    {
        Camera(scene);
        Ground(scene);
        Walls(scene);
        Crates(scene, 24);
        TriggerPad(scene);
        Walkers(scene, 6);
        WavingRig(scene, new Vector3(-9, 0, 9));
    }

    static void Camera(SceneBuilder scene)
    {
        var camera = scene.Object("camera", new Vector3(0, 22, -22));
        var cam = camera.AddComponent<Kesma.Platform.Rendering.Camera>();
        cam.fieldOfView = 50f;
        cam.clearColor = Palette.skyTop;
        camera.transform.LookAt(Vector3.Zero);
        SunnyAmbiance.Add(scene.Object("ambiance"), linearFogStart: 50f, linearFogDepth: 60f);
    }

    static void Ground(SceneBuilder scene)
    {
        // One unit thick and centred at -0.5, so its top lies at height 0, where the walkable
        // polygon is.
        var ground = scene.Object("ground", new Vector3(0, -0.5f, 0));
        ground.transform.localScale = new Vector3(half * 2f, 1f, half * 2f);
        ground.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.grassLight, "bench ground"), ToonShader.Create(Color.white)).isStatic = true;
        ground.AddComponent<BoxCollider>().size = Vector3.One;
        scene.Object("walkable").AddComponent<NavMeshSurface>().AddPolygon(new[]
        {
            new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half),
        });
    }

    static void Walls(SceneBuilder scene)
    {
        var wallMesh = LowPolyMeshes.Box(Palette.stone, "bench wall");
        var material = ToonShader.Create(Color.white, outlinePixels: 1.5f);
        // Each entry is centre x, centre z, width and depth. The first wall spans x -6 to 6 at z =
        // 0; the second spans z 2.5 to 9.5 at x = 6.
        foreach (var (x, z, w, d) in new[] { (0f, 0f, 12f, 1f), (6f, 6f, 1f, 7f) })
        {
            var wall = scene.Object("wall", new Vector3(x, 1f, z));
            wall.transform.localScale = new Vector3(w, 2f, d);
            wall.AddComponent<MeshRenderer>().Use(wallMesh, material);
            wall.AddComponent<BoxCollider>().size = Vector3.One;
            // Collider and obstacle both keep size one and leave the real size to the wall's
            // scale, so what is drawn, what blocks and what is walked round agree.
            var obstacle = wall.AddComponent<NavObstacle>();
            obstacle.size = Vector3.One;
        }
    }

    /// <summary>
    /// Stacks crates in layers of eight, four along x and two along z, each layer 1.6 higher and
    /// shifted 0.4 in x. Crate 13 is in column 1, row 1, layer 1, which puts it at (8.7, 3.6,
    /// -7.7). A count of 24 gives three full layers.
    /// </summary>
    static void Crates(SceneBuilder scene, int count)
    {
        var crate = LowPolyMeshes.Box(Palette.wood, "bench crate");
        var material = ToonShader.Create(Color.white, outlinePixels: 1.5f);
        for (int i = 0; i < count; i++)
        {
            // Loose layers over the corner the walkers keep away from, so the crates tumble onto each other.
            var p = new Vector3(7f + (i % 4) * 1.3f + (i / 8) * 0.4f, 2f + (i / 8) * 1.6f, -9f + (i / 4 % 2) * 1.3f);
            var o = scene.Object("crate", p);
            o.transform.localScale = new Vector3(0.9f);
            // Each crate is turned 17 degrees further than the last, so the edges do not line up.
            o.transform.localEulerAngles = new Vector3(0, i * 17f, 0);
            o.AddComponent<MeshRenderer>().Use(crate, material);
            o.AddComponent<BoxCollider>().size = Vector3.One;
            o.AddComponent<RigidBody>().mass = 2f;
        }
    }

    static void TriggerPad(SceneBuilder scene)
    {
        var pad = scene.Object("trigger pad", new Vector3(-4, 0.05f, -5));
        // The lamp is a child, so its flat scale does not reach the trigger volume, which sits on
        // the unscaled pad and is given in real units.
        var lampRenderer = scene.Object("lamp", new Vector3(0, 0.05f, 0), pad);
        lampRenderer.transform.localScale = new Vector3(3f, 0.1f, 3f);
        var renderer = lampRenderer.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Color.white, "pad"), ToonShader.Create(Color.white));
        var volume = pad.AddComponent<BoxCollider>();
        volume.size = new Vector3(3f, 2f, 3f);
        volume.center = new Vector3(0, 1f, 0);
        volume.isTrigger = true;
        var lamp = pad.AddComponent<TriggerLamp>();
        lamp.lamp = renderer;
        // TriggerLamp passes its colours to the material as they are, so they are turned to linear
        // here.
        lamp.idle = Palette.stone.linear;
        lamp.lit = Palette.gold.linear;
    }

    /// <summary>
    /// Starts are 1.5 apart and ends 2.5 apart, so the routes fan out. Walker 0 goes from x = -10
    /// to -6 and passes beside the first wall; from walker 2 on, the straight line crosses it and
    /// the agent needs a way round.
    /// </summary>
    static void Walkers(SceneBuilder scene, int count)
    {
        var body = LowPolyMeshes.Box(Palette.enemy, "bench walker");
        var material = ToonShader.Create(Color.white, outlinePixels: 1.5f);
        for (int i = 0; i < count; i++)
        {
            var a = new Vector3(-10f + i * 1.5f, 0, -6f);
            var b = new Vector3(-6f + i * 2.5f, 0, 10f);
            var walker = scene.Object("walker", a);
            // The body is scaled on a child, so the sphere collider on the walker keeps its 0.4
            // radius.
            var look = scene.Object("look", new Vector3(0, 0.6f, 0), walker);
            look.transform.localScale = new Vector3(0.7f, 1.2f, 0.7f);
            look.AddComponent<MeshRenderer>().Use(body, material);
            var agent = walker.AddComponent<NavAgent>();
            agent.speed = 3f + i * 0.3f;
            agent.keepApart = true;
            // Kinematic, so the physics does not push the walker about and the agent alone moves
            // it.
            walker.AddComponent<RigidBody>().isKinematic = true;
            var sphere = walker.AddComponent<SphereCollider>();
            sphere.radius = 0.4f;
            sphere.center = new Vector3(0, 0.5f, 0);
            var patrol = walker.AddComponent<Patroller>();
            patrol.pointA = a;
            patrol.pointB = b;
        }
    }

    static void WavingRig(SceneBuilder scene, Vector3 position)
    {
        var root = scene.Object("rig", position);
        var material = ToonShader.Create(Color.white, outlinePixels: 1.5f);
        var torso = scene.Object("torso", new Vector3(0, 1f, 0), root);
        torso.transform.localScale = new Vector3(0.8f, 1.2f, 0.5f);
        torso.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.sand, "rig torso"), material);
        // Hung on the root and not on the torso, whose uneven scale would otherwise distort the
        // arm.
        var shoulder = scene.Object("shoulder", new Vector3(0.5f, 1.5f, 0), root);
        // The arm is 0.8 long and centred 0.4 above the shoulder, so its end sits on the pivot and
        // it swings from there.
        var arm = scene.Object("arm", new Vector3(0, 0.4f, 0), shoulder);
        arm.transform.localScale = new Vector3(0.2f, 0.8f, 0.2f);
        arm.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Box(Palette.sand, "rig arm"), material);

        // The keys find their object by the name "shoulder", so renaming it stops the wave. First
        // and last key are equal, which lets the loop restart without a jump.
        var wave = new AnimationClip("wave", 1f, looping: true)
            .AddRotationKeyEuler("shoulder", 0f, new Vector3(0, 0, -20))
            .AddRotationKeyEuler("shoulder", 0.5f, new Vector3(0, 0, -80))
            .AddRotationKeyEuler("shoulder", 1f, new Vector3(0, 0, -20));
        var controller = new AnimatorController("bench rig");
        controller.baseLayer.AddState("wave", wave);
        root.AddComponent<Animator>().controller = controller;
    }
}
