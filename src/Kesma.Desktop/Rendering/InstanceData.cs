using System.Numerics;
using System.Runtime.InteropServices;
using Kesma.Platform.Rendering;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// What one drawn object sends to the GPU: its world matrix as System.Numerics lays it out (which GLSL reads
/// as the column-major transpose, exactly what its column-vector maths needs) and its toon values folded
/// for the shader: surface = tint × exposure × what mask and pulse leave of it (alpha: tint alpha × alpha),
/// overlay = what mask and pulse add, outline = colour and its alpha, parameters.x = outline width.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
struct InstanceData
{
    public Matrix4x4 model;
    public Vector4 surface;
    public Vector4 overlay;
    public Vector4 outline;
    public Vector4 parameters;

    public const int size = 16 * 4 + 4 * 16;
    public const int vectorCount = 8;

    /// <summary>
    /// Shade = mix(mix(albedo × light × exposure × tint, mask, maskA), pulse, pulseA), rearranged into
    /// albedo × light × surface + overlay so the per-pixel work is one multiply and one add.
    /// </summary>
    public static InstanceData From(in Matrix4x4 model, in ToonValues v)
    {
        var maskA = Math.Clamp(v.alphaOverride.W, 0f, 1f);
        var pulseA = Math.Clamp(v.pulse, 0f, 1f) * Math.Clamp(v.pulseColor.W, 0f, 1f);
        var keep = (1f - maskA) * (1f - pulseA);
        var tint = new Vector3(v.tint.X, v.tint.Y, v.tint.Z) * (v.exposure * keep);
        var mask = new Vector3(v.alphaOverride.X, v.alphaOverride.Y, v.alphaOverride.Z);
        var pulse = new Vector3(v.pulseColor.X, v.pulseColor.Y, v.pulseColor.Z);
        var overlay = mask * (maskA * (1f - pulseA)) + pulse * pulseA;
        var outline = v.outlineColor;
        outline.W *= v.outlineAlpha;
        return new InstanceData
        {
            model = model,
            surface = new Vector4(tint, v.tint.W * v.alpha),
            overlay = new Vector4(overlay, 0f),
            outline = outline,
            parameters = new Vector4(v.outlineThickness, 0f, 0f, 0f),
        };
    }
}
