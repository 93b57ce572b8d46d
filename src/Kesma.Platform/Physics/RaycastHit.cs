using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Physics;

/// <summary>What a ray or sphere cast met first.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }

    /// <summary>Where the cast touched the collider's surface, in world space.</summary>
    public Vector3 point { get; }

    /// <summary>The surface normal there, pointing back towards the caster (unit length).</summary>
    public Vector3 normal { get; }

    /// <summary>How far the ray (or the sphere's centre) travelled before the touch; 0 when it started inside.</summary>
    public float distance { get; }

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public RigidBody? rigidBody => collider.attachedBody;

    /// <summary>The body's transform when the collider has a body, else the collider's own.</summary>
    public Transform transform => rigidBody?.transform ?? collider.transform;
}
