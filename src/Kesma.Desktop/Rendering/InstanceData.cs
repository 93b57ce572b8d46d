using System.Numerics;
using System.Runtime.InteropServices;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// What one drawn object sends to the GPU: its world matrix as System.Numerics lays it out (which GLSL reads
/// as the column-major transpose, exactly what its column-vector maths needs) and its toon values.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
struct InstanceData
{
    public Matrix4x4 model;
    public Vector4 tint;
    public Vector4 mask;
    public Vector4 pulseColor;
    public Vector4 outlineColor;
    public Vector4 parameters; // exposure, alpha, pulse, outline width

    public const int size = 16 * 4 + 5 * 16;
}
