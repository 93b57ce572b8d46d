using System.Runtime.InteropServices;
using Mesh = Kesma.Platform.Rendering.Mesh;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// Meshes' vertices already laid out as the GPU takes them (<see cref="GpuMesh"/>'s interleaved format), made
/// on spare cores before the window's thread needs them, so its first frame only uploads. Each copy remembers
/// the mesh version it was made from; a mesh changed since is packed again at its upload. The copies live in
/// native memory, outside the collector's sight, until they are taken or the set is disposed.
/// </summary>
sealed unsafe class PackedVertices : IDisposable
{
    /// <summary>Floats per vertex: position, normal, linear colour, uv, outline normal.</summary>
    public const int vertexFloats = 15;

    readonly Dictionary<Mesh, (int version, IntPtr data)> packed = new(ReferenceEqualityComparer.Instance);

    /// <summary>Packs every mesh of <paramref name="meshes"/> (each once), spread over the machine's cores.</summary>
    public static PackedVertices Of(ICollection<Mesh> meshes)
    {
        var set = new PackedVertices();
        var list = new Mesh[meshes.Count];
        var data = new IntPtr[list.Length];
        var versions = new int[list.Length];
        meshes.CopyTo(list, 0);
        try
        {
            Parallel.For(0, list.Length, i =>
            {
                versions[i] = list[i].version;
                data[i] = (IntPtr)Alloc(list[i]);
                Pack(list[i], (float*)data[i]);
            });
        }
        catch
        {
            foreach (var d in data) NativeMemory.Free((void*)d);
            throw;
        }
        for (int i = 0; i < list.Length; i++) set.packed[list[i]] = (versions[i], data[i]);
        return set;
    }

    /// <summary>Room for a mesh's packed vertices; free it with <see cref="NativeMemory.Free"/>.</summary>
    public static float* Alloc(Mesh mesh) => (float*)NativeMemory.Alloc((nuint)Math.Max(mesh.vertexCount * vertexFloats, 1), sizeof(float));

    /// <summary>Writes the mesh's vertices, interleaved, into <paramref name="data"/>.</summary>
    public static void Pack(Mesh mesh, float* data)
    {
        var positions = mesh.positions;
        var normals = mesh.normals;
        var colors = mesh.colors;
        var uvs = mesh.uvs;
        var hull = mesh.outlineNormals;
        for (int i = 0, o = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            var c = colors[i].linear;
            var uv = uvs[i];
            var on = hull[i];
            data[o++] = p.X; data[o++] = p.Y; data[o++] = p.Z;
            data[o++] = n.X; data[o++] = n.Y; data[o++] = n.Z;
            data[o++] = c.r; data[o++] = c.g; data[o++] = c.b; data[o++] = c.a;
            data[o++] = uv.X; data[o++] = uv.Y;
            data[o++] = on.X; data[o++] = on.Y; data[o++] = on.Z;
        }
    }

    /// <summary>The mesh's packed vertices when they show its current version, handed over (the caller frees them); otherwise null.</summary>
    public float* Take(Mesh mesh)
    {
        if (!packed.Remove(mesh, out var entry)) return null;
        if (entry.version == mesh.version) return (float*)entry.data;
        NativeMemory.Free((void*)entry.data);
        return null;
    }

    /// <summary>How many packed meshes wait to be taken.</summary>
    public int count => packed.Count;

    public void Dispose()
    {
        foreach (var (_, data) in packed.Values) NativeMemory.Free((void*)data);
        packed.Clear();
    }
}
