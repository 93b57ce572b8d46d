using Kesma.Platform.Rendering;

namespace Kesma.Game.Framework;

/// <summary>The toon shader's two variants and its property identifiers, each looked up once.</summary>
public static class KesmaShaderUtilities
{
    public static readonly Shader opaqueShader = Shader.Find(ToonShader.name);
    public static readonly Shader transparentShader = Shader.Find(opaqueShader.name + "-Transparent");

    /// <summary>Material properties of the toon shader.</summary>
    public static class KesmaToonKeywords
    {
        public static readonly int tint = Shader.PropertyToID("_tint");
        public static readonly int texture = Shader.PropertyToID("_tex");
        public static readonly int maskColor = Shader.PropertyToID("_alphaOverride");
        public static readonly int exposure = Shader.PropertyToID("_exposure");
        public static readonly int alpha = Shader.PropertyToID("_alpha");
        public static readonly int pulse = Shader.PropertyToID("_pulse");
        public static readonly int pulseColor = Shader.PropertyToID("_pulseColor");
    }

    /// <summary>Properties of the toon shader's outline pass.</summary>
    public static class KesmaPassKeywords
    {
        public static readonly int outlineColor = Shader.PropertyToID("_outlineColor");
        public static readonly int outlineThickness = Shader.PropertyToID("_outlineThickness");
        public static readonly int outlineAlpha = Shader.PropertyToID("_outlineAlpha");
    }

    /// <summary>Properties of a plain lit shader, for materials outside the toon family.</summary>
    public static class StandardKeywords
    {
        public static readonly int baseMap = Shader.PropertyToID("_BaseMap");
        public static readonly int baseColor = Shader.PropertyToID("_BaseColor");
    }
}
