using System.Numerics;

namespace Kesma.Platform.Rendering;

/// <summary>
/// What one renderer draws with, after its property block has overridden its material: the toon values the
/// shader reads per object. Plain data, so the backend can copy it into its instance buffers as it is.
/// </summary>
public struct ToonValues
{
    public Vector4 tint;
    public Vector4 alphaOverride;
    public Vector4 pulseColor;
    public Vector4 outlineColor;
    public float exposure;
    public float alpha;
    public float pulse;
    public float outlineThickness;
    public float outlineAlpha;
    public Texture texture;

    /// <summary>Whether the outline pass draws anything for this renderer.</summary>
    public readonly bool hasOutline => outlineThickness > 0f && outlineAlpha * outlineColor.W > 0f;

    public static ToonValues Resolve(Material material, PropertySet? block)
    {
        var m = material.properties;
        return new ToonValues
        {
            tint = Vector(ToonShader.tint, m, block, Vector4.One),
            alphaOverride = Vector(ToonShader.alphaOverride, m, block, Vector4.Zero),
            pulseColor = Vector(ToonShader.pulseColor, m, block, Vector4.One),
            outlineColor = Vector(ToonShader.outlineColor, m, block, ToonShader.defaultOutlineColor.ToVector4()),
            exposure = Vector(ToonShader.exposure, m, block, Vector4.One).X,
            alpha = Vector(ToonShader.alpha, m, block, Vector4.One).X,
            pulse = Vector(ToonShader.pulse, m, block, Vector4.Zero).X,
            outlineThickness = Vector(ToonShader.outlineThickness, m, block, Vector4.Zero).X,
            outlineAlpha = Math.Clamp(Vector(ToonShader.outlineAlpha, m, block, Vector4.One).X, 0f, 1f),
            texture = TextureOf(m, block),
        };
    }

    static Vector4 Vector(int id, PropertySet m, PropertySet? block, Vector4 fallback)
    {
        if (block != null && block.TryGetVector(id, out var b)) return b;
        return m.TryGetVector(id, out var v) ? v : fallback;
    }

    // An empty texture slot samples plain white, so a cleared texture never turns an object black.
    static Texture TextureOf(PropertySet m, PropertySet? block)
    {
        if (block != null && block.TryGetTexture(ToonShader.texture, out var b)) return b ?? Texture.white;
        return m.TryGetTexture(ToonShader.texture, out var t) && t != null ? t : Texture.white;
    }
}
