/*
 * Looks up a program's uniform locations once, at construction, so each Use only enables the
 * program and writes values through them. Ambiance and bending values go another way: the
 * constructor binds their global ids, and WriteGlobals sends them last.
 */
using System.Numerics;
using Kesma.Platform.Rendering;
using Raylib_cs;

namespace Kesma.Desktop.Rendering;

/// <summary>The uniform locations of one toon program and the per-frame values written to them.</summary>
sealed class ToonUniforms
{
    public GpuProgram program { get; }
    readonly int viewProj, cameraPos, cameraForward, pixelWorld, lightDirection, texture;

    public ToonUniforms(GpuProgram program)
    {
        this.program = program;
        // Not every toon source declares all of these: the surface one lacks u_pixelWorld, the
        // outline one u_lightDirection.
        viewProj = program.Location("u_viewProj");
        cameraPos = program.Location("u_cameraPos");
        cameraForward = program.Location("u_cameraForward");
        pixelWorld = program.Location("u_pixelWorld");
        lightDirection = program.Location("u_lightDirection");
        texture = program.Location("_tex");
        foreach (var name in AmbianceGlobals.names) program.BindGlobal(Kesma.Platform.Rendering.Shader.PropertyToID(name));
        program.BindGlobal(WorldBending.pivotGlobalId);
    }

    /// <summary>Binds the program and writes this frame's camera, light and globals.</summary>
    public void Use(in Matrix4x4 vp, Vector3 camPos, Vector3 camForward, float pixel, Vector3 light)
    {
        // Set takes a location but no program, so this program must be current before WriteFrame
        // runs.
        Rlgl.EnableShader(program.id);
        WriteFrame(vp, camPos, camForward, pixel, light);
    }

    void WriteFrame(in Matrix4x4 vp, Vector3 camPos, Vector3 camForward, float pixel, Vector3 light)
    {
        GpuProgram.Set(viewProj, vp);
        GpuProgram.Set(cameraPos, camPos);
        GpuProgram.Set(cameraForward, camForward);
        GpuProgram.Set(pixelWorld, pixel);
        GpuProgram.Set(lightDirection, light);
        // A sampler uniform holds a texture unit, not a texture id: _tex samples what is bound to
        // unit 0.
        GpuProgram.SetInt(texture, 0);
        program.WriteGlobals();
    }

}
