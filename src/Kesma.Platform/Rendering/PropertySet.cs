using System.Numerics;

namespace Kesma.Platform.Rendering;

/// <summary>
/// Values by property identifier: colours and numbers as vectors, textures apart. Shared by materials and
/// property blocks; <see cref="version"/> moves on every change so the backend re-reads only what changed.
/// </summary>
public sealed class PropertySet
{
    readonly Dictionary<int, Vector4> vectors = new();
    readonly Dictionary<int, Texture?> textures = new();

    public int version { get; private set; }
    public bool isEmpty => vectors.Count == 0 && textures.Count == 0;

    public void SetVector(int id, Vector4 v)
    {
        vectors[id] = v;
        version++;
    }

    public void SetTexture(int id, Texture? t)
    {
        textures[id] = t;
        version++;
    }

    public bool TryGetVector(int id, out Vector4 v) => vectors.TryGetValue(id, out v);
    public bool TryGetTexture(int id, out Texture? t) => textures.TryGetValue(id, out t);
    public bool Has(int id) => vectors.ContainsKey(id) || textures.ContainsKey(id);

    public void CopyFrom(PropertySet other)
    {
        vectors.Clear();
        textures.Clear();
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        version++;
    }

    public void Clear()
    {
        vectors.Clear();
        textures.Clear();
        version++;
    }
}
