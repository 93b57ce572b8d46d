using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kesma.Platform.Physics;

/// <summary>
/// One triangle of a mesh collider. Rays hit it from either side: a mesh's winding is an accident of how
/// it was built, and a ground that only answers rays from below is a trap.
/// </summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderProxy
{
    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        this.owner = owner;
    }

    public Collider owner { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        var a = Mesh.Vertices[tri.IndexA];
        var b = Mesh.Vertices[tri.IndexB];
        var c = Mesh.Vertices[tri.IndexC];

        // Möller–Trumbore, without back-face culling.
        var ab = b - a;
        var ac = c - a;
        var p = JVector.Cross(direction, ac);
        float det = JVector.Dot(ab, p);
        normal = JVector.Zero;
        lambda = float.MaxValue;
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = JVector.Cross(s, ab);
        float v = JVector.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = JVector.Dot(ac, q) * inv;
        if (t < 0f) return false;

        var n = JVector.Normalize(JVector.Cross(ab, ac));
        normal = JVector.Dot(n, direction) > 0f ? -n : n;
        lambda = t;
        return true;
    }
}
