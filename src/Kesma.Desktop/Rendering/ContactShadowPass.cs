using System.Numerics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Raylib_cs;
using Mesh = Kesma.Platform.Rendering.Mesh;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// Every contact shadow of the frame in one instanced draw: a flat disc whose vertex alpha falls off from
/// the middle to the rim, so the softness costs nothing per pixel beyond the blend. Drawn over the opaque
/// world with the depth test on and depth writes off, so the objects themselves hide the part under them.
/// </summary>
sealed unsafe class ContactShadowPass
{
    // Just above the ground, so the ground's own faces never win the depth test against the blob.
    const float lift = 0.04f;
    const int segments = 20;

    // Screen colour of the blob; the fog thins it out with distance rather than colouring it.
    static readonly Vector4 shadowColor = new(0.10f, 0.12f, 0.22f, 1f);

    readonly ToonUniforms program;
    readonly int colorLocation;
    readonly GpuMesh disc;
    InstanceData[] items = new InstanceData[64];

    public ContactShadowPass()
    {
        program = new ToonUniforms(new GpuProgram("Kesma/ContactShadow", vertex, fragment, ToonShaderSource.surfaceVertex));
        colorLocation = program.program.Location("u_shadowColor");
        disc = new GpuMesh(Disc());
    }

    /// <summary>Whether shadows are drawn at all (a renderer option).</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Shadows drawn last frame, after culling.</summary>
    public int drawn { get; private set; }

    /// <summary>Rings of the disc from the middle out, with the darkness left at each: a soft, round falloff.</summary>
    static readonly (float radius, float alpha)[] rings = [(0.35f, 0.92f), (0.7f, 0.55f), (1f, 0f)];

    static Mesh Disc()
    {
        int count = 1 + rings.Length * segments;
        var positions = new Vector3[count];
        var colors = new Kesma.Platform.Color[count];
        positions[0] = Vector3.Zero;
        colors[0] = new Kesma.Platform.Color(1, 1, 1, 1);
        for (int r = 0; r < rings.Length; r++)
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.Tau / segments;
                positions[1 + r * segments + s] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * rings[r].radius;
                colors[1 + r * segments + s] = new Kesma.Platform.Color(1, 1, 1, rings[r].alpha);
            }
        var indices = new List<ushort>();
        for (int s = 0; s < segments; s++)
        {
            int next = (s + 1) % segments;
            indices.AddRange([0, (ushort)(1 + s), (ushort)(1 + next)]);
            for (int r = 1; r < rings.Length; r++)
            {
                ushort a = (ushort)(1 + (r - 1) * segments + s), b = (ushort)(1 + (r - 1) * segments + next);
                ushort c = (ushort)(1 + r * segments + s), d = (ushort)(1 + r * segments + next);
                indices.AddRange([a, c, d, a, d, b]);
            }
        }
        var normals = new Vector3[count];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh("contact shadow", positions, normals, colors, new Vector2[count], indices.ToArray());
    }

    /// <summary>Gathers this frame's visible shadows; the frustum planes are the scene renderer's.</summary>
    public void Collect(Vector4[] frustum)
    {
        drawn = 0;
        if (!enabled) return;
        // The world's set of live shadows, not a walk of the tree.
        foreach (var shadow in SceneManager.GetSet<ContactShadow>())
        {
            if (!shadow.Footprint(out var centre, out var reach, out var darkness)) continue;
            centre.Y += lift;
            if (!SceneRenderer.Visible(frustum, WorldBending.BendWithGlobals(centre), reach)) continue;
            if (drawn == items.Length) Array.Resize(ref items, items.Length * 2);
            items[drawn++] = new InstanceData
            {
                model = Matrix4x4.CreateScale(reach, 1f, reach) * Matrix4x4.CreateTranslation(centre),
                surface = new Vector4(1f, 1f, 1f, darkness),
            };
        }
    }

    /// <summary>Keeps room for this many shadows in a frame, so the first crowded view grows nothing.</summary>
    public void MakeRoom(int count)
    {
        if (items.Length < count) Array.Resize(ref items, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count));
    }

    /// <summary>Draws what <see cref="Collect"/> found; leaves depth writes on and blending off again.</summary>
    public void Draw(in Matrix4x4 viewProj, Vector3 camPos, Vector3 camForward, float pixelWorld, Vector3 light)
    {
        if (drawn == 0) return;
        program.Use(viewProj, camPos, camForward, pixelWorld, light);
        GpuProgram.Set(colorLocation, shadowColor);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        fixed (InstanceData* p = items) disc.Draw(p, drawn);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws one blob of <paramref name="speck"/>'s place and size, as <see cref="Draw"/> would (see the scene renderer's warm-up).</summary>
    public void WarmUp(InstanceData speck)
    {
        items[0] = speck;
        drawn = 1;
        Draw(Matrix4x4.Identity, Vector3.Zero, Vector3.UnitZ, 1f, Vector3.UnitY);
        drawn = 0;
    }

    public void Unload()
    {
        disc.Unload();
        program.program.Unload();
    }

    const string vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec4 vertexColor;
        layout(location = 5) in mat4 instanceModel;
        layout(location = 9) in vec4 instanceSurface; // alpha: the blob's darkness
        uniform mat4 u_viewProj;
        out float v_alpha;
        """ + ToonShaderSource.bend + ToonShaderSource.colour + """

        void main()
        {
            vec4 world = bent(instanceModel * vec4(vertexPosition, 1.0));
            v_alpha = vertexColor.a * instanceSurface.a * (1.0 - fogAmount(world.xyz));
            gl_Position = u_viewProj * world;
        }
        """;

    const string fragment = """
        #version 330
        in float v_alpha;
        uniform vec4 u_shadowColor;
        out vec4 fragColor;
        void main() { fragColor = vec4(u_shadowColor.rgb, v_alpha); }
        """;
}
