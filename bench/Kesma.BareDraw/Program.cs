/*
 * Parses the arguments, opens one window and hands it to one of two draw loops, which share the
 * camera, the grid formula and the colours so that their times can be compared. In both, a
 * platform mesh passes through Flatten into plain arrays and through Upload onto the graphics
 * card; the merged loop puts its boxes through a Merger in between. The window has to be open
 * before a shader or mesh is loaded, since both need its graphics context. Both loops store
 * milliseconds per frame and end in Finish, which prints the figures and closes the window.
 */
using System.Diagnostics;
using System.Numerics;
using Kesma.Content.Art;
using Raylib_cs;
using PMesh = Kesma.Platform.Rendering.Mesh;
using PColor = Kesma.Platform.Color;

namespace Kesma.BareDraw;

/// <summary>
/// Draws the look-book's box field (the island, 2,000 boxes, a quarter of them with an outline hull, a few
/// see-through) with bare Raylib-cs in the fastest way we found: everything static merged into a handful of
/// big vertex-coloured meshes, one draw each, with a minimal lit shader. Prints the median frame time, so
/// the engine's own frame has a yardstick measured on the same machine in the same session.
/// With --moving the boxes are not merged: their matrices are made again every frame and each colour, the
/// outline hulls and the see-through boxes go out as one instanced draw each, as the engine draws things
/// that move. --msaa 4 asks for four samples per pixel, as the game does by default.
/// Usage: kesma-bare-draw [frames] [boxes] [--moving] [--msaa 0|4]
/// </summary>
public static unsafe class Program
{
    /// <summary>
    /// Has no model matrix: Flatten has already put positions and normals in world space, so the
    /// meshes must be drawn with the identity. Light runs from 0.75 for faces turned away to 1.0
    /// for faces square to it.
    /// </summary>
    const string vs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 c;
        void main()
        {
            float l = 0.75 + 0.25 * max(dot(vertexNormal, normalize(vec3(-0.45, 1.0, -0.35))), 0.0);
            c = vec4(vertexColor.rgb * l, vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Serves both vertex shaders, so each must write its finished colour to an output named c.
    /// </summary>
    const string fs = """
        #version 330
        in vec4 c;
        out vec4 fragColor;
        void main() { fragColor = c; }
        """;

    /// <summary>
    /// Here the vertices stay in the box's own space and the instance matrix places them.
    /// Normalizing the turned normal cancels the box scale, which would otherwise darken the light.
    /// colDiffuse is the material's albedo colour, so one white mesh serves several colours.
    /// </summary>
    const string instancedVs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 c;
        void main()
        {
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float l = 0.75 + 0.25 * max(dot(n, normalize(vec3(-0.45, 1.0, -0.35))), 0.0);
            c = vec4(vertexColor.rgb * colDiffuse.rgb * l, vertexColor.a * colDiffuse.a);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public static int Main(string[] args)
    {
        // Keeps whole numbers in order but skips the one after --msaa: "300 --msaa 4 500" gives
        // 300 frames and 500 boxes. The test for i == 0 keeps args[i - 1] in range.
        var numbers = args.Where((a, i) => int.TryParse(a, out _) && (i == 0 || args[i - 1] != "--msaa")).Select(int.Parse).ToArray();
        int frames = numbers.Length > 0 ? numbers[0] : 600;
        int count = numbers.Length > 1 ? numbers[1] : 2000;
        bool moving = args.Contains("--moving");
        int msaaAt = Array.IndexOf(args, "--msaa");
        int msaa = msaaAt >= 0 && msaaAt + 1 < args.Length ? int.Parse(args[msaaAt + 1]) : 0;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The hint must be set before InitWindow, because samples are chosen when the window is
        // created. Values other than 4 leave it unset.
        if (msaa == 4) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "bare draw");
        return moving ? DrawMoving(frames, count) : DrawMerged(frames, count);
    }

    static int DrawMerged(int frames, int count)
    {
        // Zero means no frame cap, so EndDrawing adds no wait of its own to the measured time.
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        // A null colour keeps the island's own vertex colours, and the move to z = 6 is baked into
        // its vertices.
        var island = new List<Raylib_cs.Mesh> { Upload(Flatten(LowPolyMeshes.Island(180f, 72, 13f), Matrix4x4.CreateTranslation(0, 0, 6), null, 0f)) };
        var (solid, hulls, glass) = BoxField(count);
        var camera = new Camera3D(new Vector3(0, 24.5f, -23f), new Vector3(0, 0.5f, 3f), Vector3.UnitY, 45f, CameraProjection.Perspective);

        var times = new double[frames];
        var sw = new Stopwatch();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 190, 240, 255));
            Raylib.BeginMode3D(camera);
            foreach (var m in island) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            foreach (var m in solid) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            // Flushes whatever raylib has queued before the cull state changes, so that it is
            // drawn under the old state. Cull face 0 drops front faces: only the far side of each
            // slightly larger hull remains, showing as a rim around its box.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(0);
            foreach (var m in hulls) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            // See-through boxes come last, over finished solids. They still test depth but do not
            // write it, so one cannot hide another. The mask must be on again before the next
            // clear, which would otherwise leave the old depth in place.
            Rlgl.DisableDepthMask();
            foreach (var m in glass) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            // Read after EndDrawing, so the time includes the buffer swap as well as the draw
            // calls.
            times[f] = sw.Elapsed.TotalMilliseconds;
        }
        return Finish(times, $"{count} boxes merged");
    }

    static int Finish(double[] times, string what)
    {
        // The first frames upload and compile: leave a tenth out, as the engine's report leaves its warm-up out.
        var counted = times[(times.Length / 10)..];
        // The range above made a copy, so sorting leaves times in frame order. With 600 frames, 60
        // are dropped and 540 sorted: p50 is read at index 270 and p99 at 534.
        Array.Sort(counted);
        Console.WriteLine($"bare: {what}, frame p50 {counted[counted.Length / 2]:F2} ms, p95 {counted[(int)(counted.Length * 0.95)]:F2} ms, p99 {counted[(int)(counted.Length * 0.99)]:F2} ms");
        Raylib.CloseWindow();
        return 0;
    }

    static int DrawMoving(int frames, int count)
    {
        var shader = Raylib.LoadShaderFromMemory(instancedVs, fs);
        // DrawMeshInstanced feeds its per-instance matrices to the attribute stored in this slot,
        // so the slot must point at instanceTransform.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var plainShader = Raylib.LoadShaderFromMemory(vs, fs);
        var islandMaterial = Raylib.LoadMaterialDefault();
        islandMaterial.Shader = plainShader;
        var island = Upload(Flatten(LowPolyMeshes.Island(180f, 72, 13f), Matrix4x4.CreateTranslation(0, 0, 6), null, 0f));

        var boxMesh = LowPolyMeshes.Box(PColor.white);
        var box = Upload(Flatten(boxMesh, Matrix4x4.Identity, null, 0f));
        // The hull is pushed in the box's own space by what makes 0.04 in the world at the field's scale.
        var hull = Upload(Flatten(boxMesh, Matrix4x4.Identity, PColor.white, 0.04f / 0.35f));
        var colors = new[] { Palette.wood, Palette.gold, Palette.stone, Palette.grassLight, Palette.enemy, Palette.sand };
        // List order is both draw order and lookup: indices 0 to 5 are the solid colours,
        // colors.Length is the outline hull and the last is the see-through group, which must stay
        // last. A cull of 1 drops back faces, 0 front faces.
        var groups = new List<(Raylib_cs.Mesh mesh, PColor color, List<int> boxes, Matrix4x4[] matrices, int cull, bool glass)>();
        foreach (var c in colors) groups.Add((box, c, new List<int>(), Array.Empty<Matrix4x4>(), 1, false));
        groups.Add((hull, Palette.outline, new List<int>(), Array.Empty<Matrix4x4>(), 0, false));
        groups.Add((box, Palette.shallowSea.WithAlpha(0.5f), new List<int>(), Array.Empty<Matrix4x4>(), 1, true));
        for (int i = 0; i < count; i++)
        {
            // The see-through test wins over the others: box 388 divides by both 97 and 4 but gets
            // no hull. Box 4 goes into colour group 4 and the hull group.
            if (i % 97 == 0) { groups[^1].boxes.Add(i); continue; }
            groups[i % colors.Length].boxes.Add(i);
            if (i % 4 == 0) groups[colors.Length].boxes.Add(i);
        }
        // Sized once, after the boxes are dealt out, so the frame loop refills the arrays in place
        // instead of allocating. The tuples are values, hence the write back into the list.
        for (int g = 0; g < groups.Count; g++) groups[g] = groups[g] with { matrices = new Matrix4x4[groups[g].boxes.Count] };
        // One material per group, at the same index, because the tint lives in the material's own
        // maps.
        var materials = groups.Select(g =>
        {
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(g.color.r * 255), (byte)(g.color.g * 255), (byte)(g.color.b * 255), (byte)(g.color.a * 255));
            return m;
        }).ToArray();

        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var camera = new Camera3D(new Vector3(0, 24.5f, -23f), new Vector3(0, 0.5f, 3f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            sw.Restart();
            // Every box's matrix made again, as the engine collects moving renderers each frame.
            foreach (var g in groups)
            {
                for (int k = 0; k < g.boxes.Count; k++)
                {
                    // No time enters the formula, so the boxes stand still; what repeats each
                    // frame is the work of making and sending the matrices.
                    int i = g.boxes[k], ix = i % side, iz = i / side;
                    var pos = new Vector3((ix - side / 2f) * 0.6f, 1.7f + 0.3f * MathF.Sin(i * 0.7f), (iz - side / 2f) * 0.6f + 4f);
                    // System.Numerics keeps the translation in the last row, while raylib expects
                    // it in the last column, hence the transpose. Scaling comes first so that the
                    // position is not shrunk too.
                    g.matrices[k] = Matrix4x4.Transpose(Matrix4x4.CreateScale(0.35f) * Matrix4x4.CreateTranslation(pos));
                }
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 190, 240, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawMesh(island, islandMaterial, Matrix4x4.Identity);
            for (int g = 0; g < groups.Count; g++)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(groups[g].cull);
                if (groups[g].glass) Rlgl.DisableDepthMask();
                Raylib.DrawMeshInstanced(groups[g].mesh, materials[g], groups[g].matrices, groups[g].matrices.Length);
                if (groups[g].glass) Rlgl.EnableDepthMask();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            times[f] = sw.Elapsed.TotalMilliseconds;
        }
        // A look at the last frame, to check that the instanced draws show what the merged ones do.
        if (Environment.GetEnvironmentVariable("BARE_DRAW_SCREENSHOT") is string shot) Raylib.TakeScreenshot(shot);
        return Finish(times, $"{count} boxes moving, instanced");
    }

    // The same layout as the look-book's box field.
    static (List<Raylib_cs.Mesh>, List<Raylib_cs.Mesh>, List<Raylib_cs.Mesh>) BoxField(int count)
    {
        var box = LowPolyMeshes.Box(PColor.white);
        var colors = new[] { Palette.wood, Palette.gold, Palette.stone, Palette.grassLight, Palette.enemy, Palette.sand };
        // The smallest square grid that holds the count: 2,000 boxes give a side of 45. Box 100
        // then falls at ix 10, iz 2, which is x = -7.5 and z = -8.3.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var solid = new Merger();
        var hulls = new Merger();
        var glass = new Merger();
        for (int i = 0; i < count; i++)
        {
            int ix = i % side, iz = i / side;
            var pos = new Vector3((ix - side / 2f) * 0.6f, 1.7f + 0.3f * MathF.Sin(i * 0.7f), (iz - side / 2f) * 0.6f + 4f);
            var m = Matrix4x4.CreateScale(0.35f) * Matrix4x4.CreateTranslation(pos);
            if (i % 97 == 0) { glass.Add(Flatten(box, m, Palette.shallowSea.WithAlpha(0.5f), 0f)); continue; }
            solid.Add(Flatten(box, m, colors[i % colors.Length], 0f));
            // The push is in world units here, since Flatten applies it after the transform.
            if (i % 4 == 0) hulls.Add(Flatten(box, m, Palette.outline, 0.04f));
        }
        return (solid.Build(), hulls.Build(), glass.Build());
    }

    /// <summary>
    /// Holds a whole piece of geometry: p, n and c run in parallel, one entry per vertex, and i
    /// lists three indices per triangle, counted from the piece's own first vertex.
    /// </summary>
    record struct Tri(Vector3[] p, Vector3[] n, PColor[] c, ushort[] i);

    // The mesh's own vertices and indices, moved into the world (pushed out along the hull normals for an outline).
    static Tri Flatten(PMesh mesh, Matrix4x4 m, PColor? color, float push)
    {
        var p = new Vector3[mesh.vertexCount];
        var n = new Vector3[mesh.vertexCount];
        var c = new PColor[mesh.vertexCount];
        for (int v = 0; v < mesh.vertexCount; v++)
        {
            // Normalized after the transform, so push is a true world distance whatever the scale
            // in m.
            var hull = Vector3.Normalize(Vector3.TransformNormal(mesh.outlineNormals[v], m));
            p[v] = Vector3.Transform(mesh.positions[v], m) + hull * push;
            n[v] = Vector3.Normalize(Vector3.TransformNormal(mesh.normals[v], m));
            c[v] = color ?? mesh.colors[v];
        }
        return new Tri(p, n, c, (ushort[])mesh.indices.Clone());
    }

    /// <summary>
    /// Joins pieces in the order added, starting a new mesh when 16-bit indices would run out.
    /// Pieces of 24 vertices, for example, would fit 2,730 to a mesh.
    /// </summary>
    sealed class Merger
    {
        readonly List<Tri> parts = new();
        public void Add(Tri t) => parts.Add(t);

        public List<Raylib_cs.Mesh> Build()
        {
            var result = new List<Raylib_cs.Mesh>();
            var p = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<PColor>(); var ix = new List<ushort>();
            void Flush()
            {
                if (p.Count == 0) return;
                result.Add(Upload(new Tri(p.ToArray(), n.ToArray(), c.ToArray(), ix.ToArray())));
                p.Clear(); n.Clear(); c.Clear(); ix.Clear();
            }
            foreach (var t in parts)
            {
                // Checked before adding, so a piece is never split between meshes; a single piece
                // must therefore stay within 65,535 vertices itself.
                if (p.Count + t.p.Length > 65535) Flush();
                // Shifts the piece's indices past the vertices already gathered: after 48
                // vertices, its index 2 becomes 50.
                var baseIndex = p.Count;
                p.AddRange(t.p); n.AddRange(t.n); c.AddRange(t.c);
                foreach (var i in t.i) ix.Add((ushort)(baseIndex + i));
            }
            // Sends the last, partly filled mesh; with no pieces Flush does nothing and the list
            // stays empty.
            Flush();
            return result;
        }
    }

    static Raylib_cs.Mesh Upload(Tri t)
    {
        // The counts must be set first, as the Alloc calls take their sizes from them.
        var mesh = new Raylib_cs.Mesh(t.p.Length, t.i.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var ids = mesh.IndicesAs<ushort>();
        for (int k = 0; k < t.i.Length; k++) ids[k] = t.i[k];
        var vs = mesh.VerticesAs<Vector3>();
        var ns = mesh.NormalsAs<Vector3>();
        var cs = mesh.ColorsAs<Color>();
        for (int i = 0; i < t.p.Length; i++)
        {
            vs[i] = t.p[i];
            ns[i] = t.n[i];
            var c = t.c[i];
            // Expects components from 0 to 1 and cuts off the fraction, so 0.5 becomes 127.
            cs[i] = new Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)(c.a * 255));
        }
        // False asks for static buffers, as the vertices do not change afterwards. The call writes
        // the buffer ids into mesh, so the struct is returned only after it.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
