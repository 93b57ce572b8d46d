using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Rendering;

/// <summary>
/// A shader plus the values of its properties by identifier, a render queue and keywords. Renderers share
/// a material asset until one asks for its own instance (<see cref="MeshRenderer.material"/>), which is a
/// copy made with <see cref="Material(Material)"/>.
/// </summary>
public sealed class Material : ISharedAsset
{
    /// <summary>Queues below this draw in the opaque pass (front to back, batched); from it on, back to front.</summary>
    public const int transparentQueueStart = 2500;
    public const int opaqueQueue = 2000;
    public const int transparentQueue = 3000;

    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    Shader shaderValue;
    int queueValue = -1;
    int ownVersion;

    public Material(Shader shader, string? name = null)
    {
        shaderValue = shader;
        this.name = name ?? shader.name;
        if (ToonShader.IsToon(shader)) ToonShader.WriteDefaults(this);
    }

    /// <summary>A copy: same shader, values, queue and keywords; changing one never touches the other.</summary>
    public Material(Material other)
    {
        shaderValue = other.shaderValue;
        name = other.name + " (Instance)";
        queueValue = other.queueValue;
        properties.CopyFrom(other.properties);
        foreach (var k in other.keywords) keywords.Add(k);
    }

    public string name { get; set; }
    public PropertySet properties { get; } = new();

    /// <summary>Set when the material is destroyed; the backend stops drawing with it.</summary>
    public bool IsDestroyed { get; private set; }

    public Shader shader
    {
        get => shaderValue;
        set
        {
            if (ReferenceEquals(shaderValue, value)) return;
            shaderValue = value;
            ownVersion++;
        }
    }

    /// <summary>
    /// The explicit queue, or the shader's own when none was set: the transparent variant draws at
    /// <see cref="transparentQueue"/>, everything else at <see cref="opaqueQueue"/>.
    /// </summary>
    public int renderQueue
    {
        get => queueValue >= 0 ? queueValue : shaderValue.isTransparentVariant ? transparentQueue : opaqueQueue;
        set
        {
            queueValue = value;
            ownVersion++;
        }
    }

    /// <summary>Blended and sorted back to front: a transparent shader variant, or a queue from the transparent range.</summary>
    public bool isTransparent => shaderValue.isTransparentVariant || renderQueue >= transparentQueueStart;

    /// <summary>Moves on every change of shader, queue or value.</summary>
    public int version => ownVersion + properties.version;

    public void SetColor(int id, Color c) => properties.SetVector(id, c.ToVector4());
    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetFloat(int id, float v) => properties.SetVector(id, new Vector4(v, 0, 0, 0));
    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => properties.SetVector(id, v);
    public void SetTexture(int id, Texture? t) => properties.SetTexture(id, t);
    public void SetTexture(string name, Texture? t) => SetTexture(Shader.PropertyToID(name), t);

    public Color GetColor(int id) => properties.TryGetVector(id, out var v) ? Color.FromVector4(v) : Color.clear;
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public float GetFloat(int id) => properties.TryGetVector(id, out var v) ? v.X : 0f;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => properties.TryGetVector(id, out var v) ? v : Vector4.Zero;
    public Texture? GetTexture(int id) => properties.TryGetTexture(id, out var t) ? t : null;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public bool HasProperty(int id) => properties.Has(id);

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword)) ownVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) ownVersion++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public static void Destroy(Material? material)
    {
        if (material != null) material.IsDestroyed = true;
    }

    public override string ToString() => $"Material '{name}' ({shaderValue.name}, queue {renderQueue})";
}
