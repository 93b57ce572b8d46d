using System.Numerics;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Physics;

/// <summary>Small builders for physics test scenes, and a host that runs exactly one physics step per frame.</summary>
internal static class PhysicsScene
{
    public const float step = 0.02f;

    /// <summary>Frames of exactly one fixed step each, so a test can count steps by frames.</summary>
    public static TestHost Start(Action<SceneBuilder> build)
    {
        var host = TestHost.Start(build);
        host.frameTime = step;
        return host;
    }

    public static BoxCollider Box(SceneBuilder s, string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        var box = s.Object(name, position, parent).AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(SceneBuilder s, string name, Vector3 position, float radius, bool trigger = false, SceneObject? parent = null)
    {
        var sphere = s.Object(name, position, parent).AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        return sphere;
    }

    public static RigidBody Body(SceneObject obj, bool kinematic = false, bool gravity = false, float mass = 1f)
    {
        var body = obj.AddComponent<RigidBody>();
        body.isKinematic = kinematic;
        body.useGravity = gravity;
        body.mass = mass;
        body.angularDrag = 0f;
        return body;
    }
}
