using System.Runtime.InteropServices;
using Kesma.Platform.Rendering;
using Raylib_cs;
using Mesh = Kesma.Platform.Rendering.Mesh;
using Texture = Kesma.Platform.Rendering.Texture;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// A mesh uploaded once: one interleaved vertex buffer (position, normal, linear colour, uv, outline
/// normal), its indices, and a per-instance buffer that grows as more copies are drawn in one call.
/// A shell made without a mesh waits in reserve and takes one later, so a mesh first seen in play (a
/// template's first clone) is uploaded without a managed allocation.
/// </summary>
sealed unsafe class GpuMesh
{
    const int glFloat = 0x1406;
    const int vertexFloats = PackedVertices.vertexFloats;
    const int vertexStride = vertexFloats * 4;

    uint vao, vbo, ebo, instanceVbo;
    int instanceCapacity;

    public GpuMesh(Mesh mesh, PackedVertices? packed = null) => Load(mesh, packed);

    /// <summary>A shell holding no mesh yet; <see cref="Load"/> gives it one.</summary>
    public GpuMesh() { }

    public Mesh mesh { get; private set; } = null!;
    public int version { get; private set; }
    public int indexCount { get; private set; }

    /// <summary>Uploads <paramref name="source"/>, letting go of whatever this held before; its vertices come from <paramref name="packed"/> when they were packed ahead.</summary>
    public void Load(Mesh source, PackedVertices? packed = null)
    {
        Unload();
        mesh = source;
        Upload(packed);
    }

    void Upload(PackedVertices? packed = null)
    {
        // Native memory for the interleaved copy: it lives only until the driver has its own.
        nuint length = (nuint)(mesh.vertexCount * vertexFloats);
        var data = packed?.Take(mesh);
        if (data == null)
        {
            data = PackedVertices.Alloc(mesh);
            try
            {
                PackedVertices.Pack(mesh, data);
            }
            catch
            {
                NativeMemory.Free(data);
                throw;
            }
        }
        try
        {
            vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            vbo = Rlgl.LoadVertexBuffer(data, (int)length * 4, false);
        }
        finally
        {
            NativeMemory.Free(data);
        }
        Attribute(0, 3, 0);
        Attribute(1, 3, 12);
        Attribute(2, 4, 24);
        Attribute(3, 2, 40);
        Attribute(4, 3, 48);
        fixed (ushort* ix = mesh.indices) ebo = Rlgl.LoadVertexBufferElement(ix, mesh.indices.Length * 2, false);
        indexCount = mesh.indices.Length;
        CreateInstanceBuffer(16);
        Rlgl.DisableVertexArray();
        version = mesh.version;
    }

    static void Attribute(uint index, int size, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, glFloat, false, vertexStride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    // Expects the vertex array bound.
    void CreateInstanceBuffer(int capacity)
    {
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceCapacity = capacity;
        instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.size, true);
        for (uint i = 0; i < InstanceData.vectorCount; i++)
        {
            Rlgl.SetVertexAttribute(5 + i, 4, glFloat, false, InstanceData.size, (int)(i * 16));
            Rlgl.EnableVertexAttribute(5 + i);
            Rlgl.SetVertexAttributeDivisor(5 + i, 1);
        }
    }

    /// <summary>Makes the per-instance buffer hold <paramref name="count"/> copies now, rather than growing it in the frame of a first big draw.</summary>
    public void ReserveInstances(int count)
    {
        if (count <= instanceCapacity || vao == 0) return;
        Rlgl.EnableVertexArray(vao);
        CreateInstanceBuffer(count);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Re-uploads after the mesh was changed in place.</summary>
    public void Refresh()
    {
        if (version == mesh.version) return;
        Unload();
        Upload();
    }

    /// <summary>Sends <paramref name="count"/> instances and draws them; the vertex array stays bound for an outline draw.</summary>
    public void Draw(InstanceData* instances, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(vao);
        if (count > instanceCapacity) CreateInstanceBuffer(Math.Max(count, instanceCapacity * 2));
        Rlgl.UpdateVertexBuffer(instanceVbo, instances, count * InstanceData.size, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
    }

    /// <summary>Draws the first <paramref name="count"/> instances already sent by <see cref="Draw"/> again.</summary>
    public void DrawAgain(int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
    }

    public void Unload()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexBuffer(instanceVbo);
        vao = vbo = ebo = instanceVbo = 0;
        instanceCapacity = 0;
    }
}
