using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Rendering;

/// <summary>
/// Triangles built at run time: positions, flat normals, vertex colours (sRGB, as the palette gives them),
/// uvs and 16-bit indices. A second normal set, smoothed across split vertices, pushes the outline hull out
/// without opening cracks at the corners. The backend uploads a mesh once and again after <see cref="version"/> changes.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    /// <summary>The GPU takes 16-bit indices, so one mesh holds at most this many vertices.</summary>
    public const int maxVertices = 65535;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, Vector2[] uvs, ushort[] indices, Vector3[]? outlineNormals = null)
    {
        if (positions.Length > maxVertices) throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; at most {maxVertices} fit.");
        if (normals.Length != positions.Length || colors.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}': every vertex needs a position, normal, colour and uv.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not whole triangles.");
        if (outlineNormals != null && outlineNormals.Length != positions.Length) throw new ArgumentException($"Mesh '{name}': outline normals must match the vertices.");
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"Mesh '{name}': index {i} is past the last vertex.");
        this.name = name;
        this.positions = positions;
        this.normals = normals;
        this.colors = colors;
        this.uvs = uvs;
        this.indices = indices;
        this.outlineNormals = outlineNormals ?? normals;
        RecalculateBounds();
    }

    public string name { get; }
    public Vector3[] positions { get; }
    public Vector3[] normals { get; }
    public Vector3[] outlineNormals { get; }
    public Color[] colors { get; }
    public Vector2[] uvs { get; }
    public ushort[] indices { get; }

    public int vertexCount => positions.Length;
    public int triangleCount => indices.Length / 3;
    public Bounds bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the backend knows to upload again.</summary>
    public int version { get; private set; }

    /// <summary>Backend data (the uploaded buffers); the platform never looks inside.</summary>
    public object? gpuHandle { get; set; }

    public void MarkChanged()
    {
        RecalculateBounds();
        version++;
    }

    void RecalculateBounds()
    {
        if (positions.Length == 0) { bounds = default; return; }
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh '{name}' ({vertexCount} vertices, {triangleCount} triangles)";
}
