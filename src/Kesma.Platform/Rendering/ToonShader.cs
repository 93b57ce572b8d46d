namespace Kesma.Platform.Rendering;

/// <summary>
/// The names of the engine's toon shader, its transparent variant and its properties, and the values a
/// fresh toon material starts with: white tint and texture, no mask, exposure and alpha 1, no pulse, and a
/// thin dark outline that is off until a thickness is set.
/// </summary>
public static class ToonShader
{
    public const string name = "Kesma/Toon";
    public const string transparentName = name + Shader.transparentSuffix;

    public static readonly int tint = Shader.PropertyToID("_tint");
    public static readonly int texture = Shader.PropertyToID("_tex");
    public static readonly int alphaOverride = Shader.PropertyToID("_alphaOverride");
    public static readonly int exposure = Shader.PropertyToID("_exposure");
    public static readonly int alpha = Shader.PropertyToID("_alpha");
    public static readonly int pulse = Shader.PropertyToID("_pulse");
    public static readonly int pulseColor = Shader.PropertyToID("_pulseColor");
    public static readonly int outlineColor = Shader.PropertyToID("_outlineColor");
    public static readonly int outlineThickness = Shader.PropertyToID("_outlineThickness");
    public static readonly int outlineAlpha = Shader.PropertyToID("_outlineAlpha");

    /// <summary>The palette's outline colour (30 30 50), in linear values as the shader takes colours.</summary>
    public static Color defaultOutlineColor => Color.FromBytes(30, 30, 50).linear;

    public static Shader opaque => Shader.Find(name);
    public static Shader transparent => Shader.Find(transparentName);

    public static bool IsToon(Shader s) => s.name == name || s.name == transparentName;

    internal static void WriteDefaults(Material m)
    {
        m.SetColor(tint, Color.white);
        m.SetTexture(texture, Rendering.Texture.white);
        m.SetColor(alphaOverride, Color.clear);
        m.SetFloat(exposure, 1f);
        m.SetFloat(alpha, 1f);
        m.SetFloat(pulse, 0f);
        m.SetColor(pulseColor, Color.white);
        m.SetColor(outlineColor, defaultOutlineColor);
        m.SetFloat(outlineThickness, 0f);
        m.SetFloat(outlineAlpha, 1f);
    }

    /// <summary>A toon material of one tint (linear), opaque unless <paramref name="transparent"/>.</summary>
    public static Material Create(Color tintColor, bool transparent = false, float outlinePixels = 0f)
    {
        var m = new Material(transparent ? ToonShader.transparent : opaque);
        m.SetColor(tint, tintColor);
        m.SetFloat(outlineThickness, outlinePixels);
        return m;
    }
}
