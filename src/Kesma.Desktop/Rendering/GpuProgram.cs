using System.Numerics;
using Kesma.Platform.Services;
using Raylib_cs;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// A compiled GLSL program and the uniform locations the renderer writes. A program that fails to compile
/// is replaced by the magenta one, with one log line naming it, so a broken shader is seen, not a crash.
/// </summary>
sealed unsafe class GpuProgram
{
    readonly Dictionary<int, int> globalLocations = new();

    public GpuProgram(string name, string vertex, string fragment, string fallbackVertex)
    {
        this.name = name;
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Usable(shader))
        {
            Log.Error($"Shader '{name}' did not compile; drawing it in magenta.");
            shader = Raylib.LoadShaderFromMemory(fallbackVertex, ToonShaderSource.fragmentMissing);
            isFallback = true;
        }
        id = shader.Id;
        this.shader = shader;
    }

    static bool Usable(Raylib_cs.Shader s) => Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();

    public string name { get; }
    public uint id { get; }
    public Raylib_cs.Shader shader { get; }
    public bool isFallback { get; }

    public int Location(string uniform) => Raylib.GetShaderLocation(shader, uniform);

    /// <summary>Looks up the uniform of a global shader value once; -1 when this program does not read it.</summary>
    public void BindGlobal(int propertyId) => globalLocations[propertyId] = Location(Kesma.Platform.Rendering.Shader.PropertyName(propertyId));

    public void WriteGlobals()
    {
        foreach (var kv in globalLocations)
        {
            if (kv.Value < 0) continue;
            var v = Kesma.Platform.Rendering.Shader.GetGlobalVector(kv.Key);
            Rlgl.SetUniform(kv.Value, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    public static void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void SetInt(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Our matrices multiply row vectors; GLSL multiplies columns, hence the transpose.</summary>
    public static void Set(int loc, Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    public void Unload() => Raylib.UnloadShader(shader);
}
