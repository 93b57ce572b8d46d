using System.Numerics;

namespace Kesma.Platform.Rendering;

/// <summary>
/// Values that override a renderer's material for that renderer alone, so many renderers can share one
/// material asset and still differ. A renderer keeps a copy of the block it was given.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal PropertySet values { get; } = new();

    public bool isEmpty => values.isEmpty;

    public void SetColor(int id, Color c) => values.SetVector(id, c.ToVector4());
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetFloat(int id, float v) => values.SetVector(id, new Vector4(v, 0, 0, 0));
    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => values.SetVector(id, v);
    public void SetTexture(int id, Texture? t) => values.SetTexture(id, t);

    public Color GetColor(int id) => values.TryGetVector(id, out var v) ? Color.FromVector4(v) : Color.clear;
    public float GetFloat(int id) => values.TryGetVector(id, out var v) ? v.X : 0f;
    public bool Has(int id) => values.Has(id);

    public void Clear() => values.Clear();
}
