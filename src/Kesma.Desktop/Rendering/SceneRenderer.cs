using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Raylib_cs;
using Mesh = Kesma.Platform.Rendering.Mesh;
using Texture = Kesma.Platform.Rendering.Texture;
using PlatformShader = Kesma.Platform.Rendering.Shader;

namespace Kesma.Desktop.Rendering;

/// <summary>
/// Draws the 3D world for the main camera: the sky, then opaque renderers batched by mesh and texture into
/// one instanced call each (outlined instances first in each batch, so the outline pass redraws the same
/// buffer), then transparent renderers back to front, then particles. Everything outside the camera's
/// frustum (bent as the world is bent) or behind the bent sea is skipped. Steady-state frames allocate nothing: batches, lists and buffers are kept and reused.
/// </summary>
sealed unsafe class SceneRenderer
{
    static readonly Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.35f));

    sealed class Batch
    {
        public GpuMesh gpu = null!;
        public uint texture;
        public InstanceData[] items = new InstanceData[16];
        public int count;
        public int outlined;
        public int frame = -1;

        public void Add(in InstanceData d, bool outline)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            if (outline)
            {
                items[count] = items[outlined];
                items[outlined] = d;
                outlined++;
            }
            else items[count] = d;
            count++;
        }
    }

    struct TransparentEntry
    {
        public MeshRenderer renderer;
        public Matrix4x4 model;
        public float distance;
        public int queue;
    }

    sealed class TransparentOrder : IComparer<TransparentEntry>
    {
        // Lower queues first; within a queue, far before near so nearer glass blends over what lies behind.
        public int Compare(TransparentEntry a, TransparentEntry b) =>
            a.queue != b.queue ? a.queue.CompareTo(b.queue) : b.distance.CompareTo(a.distance);
    }

    readonly GpuProgram sky;
    readonly ToonUniforms opaqueSurface, opaqueTextured, opaqueOutline, transparentSurface, transparentTextured, transparentOutline;
    readonly int skyRight, skyUp, skyForward, skyTan, skyFallback;
    readonly uint skyVao, skyVbo;

    readonly Dictionary<(Mesh, Texture), Batch> batches = new();
    readonly List<Batch> liveBatches = new();
    readonly Dictionary<Mesh, GpuMesh> gpuMeshes = new();
    readonly Dictionary<Texture, uint> gpuTextures = new();
    TransparentEntry[] transparents = new TransparentEntry[64];
    int transparentCount;
    readonly TransparentOrder transparentOrder = new();
    readonly Vector4[] frustum = new Vector4[6];
    readonly Batch particleBatch = new();
    readonly Mesh particleMesh;
    readonly Batch flatParticleBatch = new();
    readonly Mesh flatParticleMesh;
    int frameNumber;
    uint whiteTexture;
    readonly ContactShadowPass shadows = new();

    /// <summary>Soft blobs under objects that carry a contact shadow (on by default).</summary>
    public bool drawsContactShadows { get => shadows.enabled; set => shadows.enabled = value; }

    /// <summary>Contact shadows drawn last frame.</summary>
    public int drawnShadows => shadows.drawn;

    public SceneRenderer()
    {
        opaqueSurface = Toon(ToonShader.name, ToonShaderSource.surfaceVertex, ToonShaderSource.SurfaceFragment(false, false));
        opaqueTextured = Toon(ToonShader.name + " textured", ToonShaderSource.surfaceVertex, ToonShaderSource.SurfaceFragment(true, false));
        opaqueOutline = Toon(ToonShader.name + " outline", ToonShaderSource.outlineVertex, ToonShaderSource.outlineOpaque);
        transparentSurface = Toon(ToonShader.transparentName, ToonShaderSource.surfaceVertex, ToonShaderSource.SurfaceFragment(false, true));
        transparentTextured = Toon(ToonShader.transparentName + " textured", ToonShaderSource.surfaceVertex, ToonShaderSource.SurfaceFragment(true, true));
        transparentOutline = Toon(ToonShader.transparentName + " outline", ToonShaderSource.outlineVertex, ToonShaderSource.outlineTransparent);
        sky = new GpuProgram("Kesma/Sky", ToonShaderSource.skyVertex, ToonShaderSource.skyFragment, ToonShaderSource.skyVertex);
        skyRight = sky.Location("u_cameraRight");
        skyUp = sky.Location("u_cameraUp");
        skyForward = sky.Location("u_cameraForward");
        skyTan = sky.Location("u_tanHalf");
        skyFallback = sky.Location("u_fallback");
        foreach (var name in AmbianceGlobals.names) sky.BindGlobal(PlatformShader.PropertyToID(name));

        // A grid of cells over the screen, in clip space; each corner becomes a view direction in the shader.
        var grid = SkyGrid();
        skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(skyVao);
        fixed (float* g = grid) skyVbo = Rlgl.LoadVertexBuffer(g, grid.Length * 4, false);
        Rlgl.SetVertexAttribute(0, 3, 0x1406, false, 12, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();

        particleMesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Kesma.Platform.Color.white).Build("particle");
        particleBatch.gpu = new GpuMesh(particleMesh);
        whiteTexture = TextureId(Texture.white);
        particleBatch.texture = whiteTexture;
        flatParticleMesh = FlatParticle();
        flatParticleBatch.gpu = new GpuMesh(flatParticleMesh);
        flatParticleBatch.texture = whiteTexture;
        // A ship's wake keeps some dozens of discs on the water, and a few bursts of chips and sparks fly at
        // once in a fight; room for them all up front, so the first of each does not grow its batch in play.
        flatParticleBatch.items = new InstanceData[256];
        particleBatch.items = new InstanceData[ParticleEffect.maxParticles];
        flatParticleBatch.gpu.ReserveInstances(flatParticleBatch.items.Length);
        particleBatch.gpu.ReserveInstances(particleBatch.items.Length);
    }

    // Rows follow the horizon gradient closely; columns only need to follow the slight bend of perspective.
    const int skyColumns = 8, skyRows = 32;
    const int skyVertexCount = skyColumns * skyRows * 6;

    static float[] SkyGrid()
    {
        var v = new float[skyVertexCount * 3];
        int n = 0;
        void Corner(int cx, int cy)
        {
            v[n++] = -1f + 2f * cx / skyColumns;
            v[n++] = -1f + 2f * cy / skyRows;
            v[n++] = 0f;
        }
        for (int y = 0; y < skyRows; y++)
            for (int x = 0; x < skyColumns; x++)
            {
                Corner(x, y); Corner(x + 1, y); Corner(x + 1, y + 1);
                Corner(x, y); Corner(x + 1, y + 1); Corner(x, y + 1);
            }
        return v;
    }

    static ToonUniforms Toon(string name, string vertex, string fragment) =>
        new(new GpuProgram(name, vertex, fragment, vertex));

    /// <summary>Objects drawn last frame, after culling (surfaces, not outlines; a merged static mesh counts once).</summary>
    public int drawnObjects { get; private set; }
    public int drawCalls { get; private set; }

    public void Draw(Camera cam, int width, int height)
    {
        frameNumber++;
        drawnObjects = 0;
        drawCalls = 0;
        var viewProj = cam.worldToClipMatrix;
        var camPos = cam.transform.position;
        var camForward = cam.transform.forward;
        ExtractFrustum(viewProj);

        Collect(camPos, camForward);
        shadows.Collect(frustum);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();

        var pixelWorld = 2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) / Math.Max(1, height);
        // Our faces wind the other way round on screen from OpenGL's (the view is mirrored), so "front" is culled.
        Rlgl.SetCullFace(0);
        DrawOpaqueSurfaces(opaqueSurface, textured: false, viewProj, camPos, camForward, pixelWorld);
        DrawOpaqueSurfaces(opaqueTextured, textured: true, viewProj, camPos, camForward, pixelWorld);
        opaqueOutline.Use(viewProj, camPos, camForward, pixelWorld, sunDirection);
        Rlgl.SetCullFace(1);
        foreach (var b in liveBatches)
        {
            if (b.outlined == 0) continue;
            b.gpu.DrawAgain(b.outlined);
            drawCalls++;
        }
        if (shadows.drawn > 0)
        {
            shadows.Draw(viewProj, camPos, camForward, pixelWorld, sunDirection);
            drawCalls++;
        }

        if (cam.drawSky) DrawSky(cam);
        DrawTransparents(viewProj, camPos, camForward, pixelWorld);
        DrawParticles(viewProj, camPos, camForward, pixelWorld);

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Draws a speck with each program and blend state of a frame into the back buffer, which the first frame
    /// clears before anything is shown: a software rasteriser makes a program's machine code at its first draw,
    /// and a window does this while its scene is still being built rather than in its first frame.
    /// </summary>
    public void WarmUp()
    {
        var speck = new InstanceData { model = Matrix4x4.CreateScale(1e-3f), surface = Vector4.One };
        var vp = Matrix4x4.Identity;
        var gpu = particleBatch.gpu;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        BindTexture(whiteTexture);
        foreach (var (program, cull) in new[] { (opaqueSurface, 0), (opaqueTextured, 0), (opaqueOutline, 1) })
        {
            program.Use(vp, Vector3.Zero, Vector3.UnitZ, 1f, sunDirection);
            Rlgl.SetCullFace(cull);
            gpu.Draw(&speck, 1);
        }
        shadows.WarmUp(speck);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        foreach (var (program, cull) in new[] { (transparentOutline, 1), (transparentTextured, 0), (transparentSurface, 0) })
        {
            program.Use(vp, Vector3.Zero, Vector3.UnitZ, 1f, sunDirection);
            Rlgl.SetCullFace(cull);
            gpu.Draw(&speck, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    // Plain faces and textured ones go through programs of their own; each is bound once, and only when used.
    void DrawOpaqueSurfaces(ToonUniforms program, bool textured, in Matrix4x4 viewProj, Vector3 camPos, Vector3 camForward, float pixelWorld)
    {
        bool bound = false;
        foreach (var b in liveBatches)
        {
            if ((b.texture != whiteTexture) != textured) continue;
            if (!bound)
            {
                program.Use(viewProj, camPos, camForward, pixelWorld, sunDirection);
                bound = true;
            }
            BindTexture(b.texture);
            fixed (InstanceData* p = b.items) b.gpu.Draw(p, b.count);
            drawCalls++;
        }
    }

    void DrawSky(Camera cam)
    {
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(sky.id);
        var t = cam.transform;
        GpuProgram.Set(skyRight, t.right);
        GpuProgram.Set(skyUp, t.up);
        GpuProgram.Set(skyForward, t.forward);
        var tanV = MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        GpuProgram.Set(skyTan, new Vector2(tanV * cam.aspect, tanV));
        GpuProgram.Set(skyFallback, cam.clearColor.linear.ToVector4());
        sky.WriteGlobals();
        Rlgl.EnableVertexArray(skyVao);
        Rlgl.DrawVertexArray(0, skyVertexCount);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        drawCalls++;
    }

    void Collect(Vector3 camPos, Vector3 camForward)
    {
        foreach (var b in liveBatches) { b.count = 0; b.outlined = 0; }
        liveBatches.Clear();
        transparentCount = 0;
        var live = SceneManager.GetSet<MeshRenderer>();
        if (!ReferenceEquals(live, renderers) || StaticLooksChanged()) RebuildStatic(live);
        if (sceneChanged) PrepareLoadedScenes();
        if (ahead != null)
        {
            // What was made ahead serves this frame only; whatever it did not use is let go.
            ahead.Dispose();
            ahead = null;
        }
        foreach (var r in live)
        {
            // Merged meshes stand in for these; only a change of look (or of the set) rebuilds them.
            if (r.isStatic && merged.Contains(r)) continue;
            var mesh = r.mesh;
            if (mesh == null || r.sharedMaterial == null) continue;
            var model = r.transform.localToWorldMatrix;
            var wb = mesh.bounds.Transformed(model);
            if (!FrustumCulling.Visible(frustum, wb) || FrustumCulling.BelowHorizon(camPos, wb)) continue;
            drawnObjects++;
            var material = r.sharedMaterial;
            if (material.isTransparent)
            {
                if (transparentCount == transparents.Length) Array.Resize(ref transparents, transparents.Length * 2);
                transparents[transparentCount++] = new TransparentEntry
                {
                    renderer = r,
                    model = model,
                    distance = Vector3.Dot(wb.center - camPos, camForward),
                    queue = material.renderQueue,
                };
                continue;
            }
            ref readonly var v = ref r.values;
            var batch = BatchFor(mesh, v.texture);
            batch.Add(InstanceData.From(model, v), v.hasOutline);
        }
        foreach (var c in staticBatches)
        {
            if (!FrustumCulling.Visible(frustum, c.bounds) || FrustumCulling.BelowHorizon(camPos, c.bounds)) continue;
            drawnObjects++;
            c.batch.count = 0;
            c.batch.outlined = 0;
            c.batch.Add(c.instance, c.outlined);
            liveBatches.Add(c.batch);
        }
    }

    sealed class StaticBatch
    {
        public Batch batch = null!;
        public Bounds bounds;
        public InstanceData instance;
        public bool outlined;
    }

    readonly List<StaticBatch> staticBatches = new();
    readonly List<MeshRenderer> staticRenderers = new();
    readonly HashSet<MeshRenderer> merged = new(ReferenceEqualityComparer.Instance);
    // The meshes and materials the merge was built from, with their versions then: a few, whatever the count of renderers.
    readonly List<(Mesh mesh, int version)> mergedMeshes = new();
    readonly List<(Kesma.Platform.Rendering.Material material, int version)> mergedMaterials = new();
    ComponentSet<MeshRenderer>? renderers;
    int mergedStaticVersion = -1;

    bool StaticLooksChanged()
    {
        if (MeshRenderer.staticVersion != mergedStaticVersion) return true;
        foreach (var (mesh, version) in mergedMeshes)
            if (mesh.version != version) return true;
        foreach (var (material, version) in mergedMaterials)
            if (material.version != version) return true;
        return false;
    }

    // Rare (scene start, a static renderer coming, going or changing its look): allowed to allocate.
    void RebuildStatic(ComponentSet<MeshRenderer> live)
    {
        foreach (var old in staticBatches) old.batch.gpu.Unload();
        staticBatches.Clear();
        staticRenderers.Clear();
        merged.Clear();
        mergedMeshes.Clear();
        mergedMaterials.Clear();
        foreach (var r in live)
        {
            if (!r.isStatic || r.mesh == null || r.sharedMaterial == null) continue;
            if (!mergedMeshes.Contains((r.mesh, r.mesh.version))) mergedMeshes.Add((r.mesh, r.mesh.version));
            if (!mergedMaterials.Contains((r.sharedMaterial, r.sharedMaterial.version))) mergedMaterials.Add((r.sharedMaterial, r.sharedMaterial.version));
            if (!StaticMerge.CanMerge(r, r.values)) continue;
            staticRenderers.Add(r);
            merged.Add(r);
        }
        foreach (var chunk in ahead?.MergeFor(live, staticRenderers) ?? StaticMerge.Build(staticRenderers))
            staticBatches.Add(new StaticBatch
            {
                batch = new Batch { gpu = new GpuMesh(chunk.mesh, ahead?.packed), texture = TextureId(chunk.texture) },
                bounds = chunk.bounds,
                instance = chunk.instance,
                outlined = chunk.outlined,
            });
        staticRenderers.Clear();
        renderers = live;
        mergedStaticVersion = MeshRenderer.staticVersion;
    }

    bool sceneChanged = true;
    DrawPreparation? ahead;

    /// <summary>Takes what was worked out ahead for the next frame (<see cref="DrawPreparation"/>); the frame disposes it.</summary>
    public void Adopt(DrawPreparation preparation)
    {
        ahead?.Dispose();
        ahead = preparation;
    }

    /// <summary>A scene was loaded: the next frame prepares what it may draw.</summary>
    public void SceneLoaded() => sceneChanged = true;

    // Shells taken when a mesh first shows in play that no scene held when it loaded: a template's first
    // clone (a piece, a coin, a cannonball) or an object built on the spot. Topped up at each load.
    const int reserve = 32;
    const int reserveInstances = 64;
    readonly Stack<GpuMesh> spareMeshes = new(reserve);
    readonly Stack<Batch> spareBatches = new(reserve);
    readonly List<MeshRenderer> found = new();
    readonly List<ContactShadow> foundShadows = new();
    readonly Dictionary<Mesh, int> renderersOfMesh = new(ReferenceEqualityComparer.Instance);
    readonly List<(Mesh, Texture)> staleBatches = new();
    readonly List<Mesh> staleMeshes = new();

    /// <summary>
    /// Uploads and makes room for the mesh of every renderer of the loaded scenes, shown or not, so that a
    /// tree's next stage, a tool taken in hand or a mesh that first comes into view (walking towards the
    /// dock) neither uploads nor allocates in its frame. Meshes that no loaded scene holds any more are
    /// let go, so the stages played before do not pile up on the GPU. Rare: allowed to allocate.
    /// </summary>
    void PrepareLoadedScenes()
    {
        sceneChanged = false;
        found.Clear();
        SceneManager.FindComponents(found, includeInactive: true);
        renderersOfMesh.Clear();
        int transparentRenderers = 0;
        foreach (var r in found)
        {
            if (r.mesh == null || r.sharedMaterial == null) continue;
            renderersOfMesh[r.mesh] = renderersOfMesh.GetValueOrDefault(r.mesh) + 1;
            if (r.sharedMaterial.isTransparent) transparentRenderers++;
        }
        ReleaseUnheld();
        foreach (var r in found)
        {
            if (r.mesh == null || r.sharedMaterial == null || merged.Contains(r)) continue;
            if (r.sharedMaterial.isTransparent) GpuMeshFor(r.mesh);
            else PreparedBatch(r.mesh, r.values.texture, renderersOfMesh[r.mesh]).gpu.ReserveInstances(renderersOfMesh[r.mesh]);
        }
        found.Clear();
        renderersOfMesh.Clear();

        while (spareMeshes.Count < reserve) spareMeshes.Push(new GpuMesh());
        while (spareBatches.Count < reserve) spareBatches.Push(new Batch { items = new InstanceData[reserveInstances] });
        gpuMeshes.EnsureCapacity(gpuMeshes.Count + reserve);
        batches.EnsureCapacity(batches.Count + reserve);
        gpuTextures.EnsureCapacity(gpuTextures.Count + reserve);
        if (liveBatches.Capacity < batches.Count + staticBatches.Count + reserve) liveBatches.Capacity = batches.Count + staticBatches.Count + reserve;
        if (transparents.Length < transparentRenderers + reserve) Array.Resize(ref transparents, RoomFor(transparentRenderers + reserve));
        SceneManager.FindComponents(foundShadows, includeInactive: true);
        shadows.MakeRoom(foundShadows.Count + reserve);
        foundShadows.Clear();
    }

    static int RoomFor(int count) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, count));

    // The GPU copies of meshes that the loaded scenes no longer hold go back to the reserve as empty shells.
    void ReleaseUnheld()
    {
        foreach (var kv in batches)
            if (!renderersOfMesh.ContainsKey(kv.Key.Item1)) staleBatches.Add(kv.Key);
        foreach (var key in staleBatches)
        {
            batches.Remove(key, out var b);
            b!.count = b.outlined = 0;
            b.frame = -1;
            b.gpu = null!;
            spareBatches.Push(b);
        }
        foreach (var mesh in gpuMeshes.Keys)
            if (!renderersOfMesh.ContainsKey(mesh)) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes)
        {
            gpuMeshes.Remove(mesh, out var g);
            g!.Unload();
            spareMeshes.Push(g);
        }
        staleBatches.Clear();
        staleMeshes.Clear();
    }

    Batch PreparedBatch(Mesh mesh, Texture texture, int renderers = 1)
    {
        if (!batches.TryGetValue((mesh, texture), out var b))
        {
            // Room for every renderer of this mesh, so a view that later takes in more of them does not grow
            // the batch inside a frame (a few kilobytes at once, in a run that otherwise allocates nothing).
            if (renderers <= reserveInstances && spareBatches.TryPop(out var spare)) b = spare;
            else b = new Batch { items = new InstanceData[RoomFor(renderers)] };
            b.gpu = GpuMeshFor(mesh);
            b.texture = TextureId(texture);
            batches.Add((mesh, texture), b);
        }
        return b;
    }

    Batch BatchFor(Mesh mesh, Texture texture)
    {
        var b = PreparedBatch(mesh, texture);
        if (b.frame != frameNumber)
        {
            b.frame = frameNumber;
            b.gpu.Refresh();
            liveBatches.Add(b);
        }
        return b;
    }

    void DrawTransparents(in Matrix4x4 viewProj, Vector3 camPos, Vector3 camForward, float pixelWorld)
    {
        if (transparentCount == 0) return;
        SortTransparents();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        InstanceData one;
        for (int i = 0; i < transparentCount; i++)
        {
            ref var e = ref transparents[i];
            ref readonly var v = ref e.renderer.values;
            one = InstanceData.From(e.model, v);
            one.outline.W *= Math.Clamp(v.alpha, 0f, 1f); // a fading object's outline fades with it
            var gpu = GpuMeshFor(e.renderer.mesh!);
            gpu.Refresh();
            var tex = TextureId(v.texture);
            BindTexture(tex);
            if (v.hasOutline)
            {
                transparentOutline.Use(viewProj, camPos, camForward, pixelWorld, sunDirection);
                Rlgl.SetCullFace(1);
                gpu.Draw(&one, 1);
                drawCalls++;
            }
            (tex != whiteTexture ? transparentTextured : transparentSurface).Use(viewProj, camPos, camForward, pixelWorld, sunDirection);
            Rlgl.SetCullFace(0);
            gpu.Draw(&one, 1);
            drawCalls++;
            e.renderer = null!;
        }
        Rlgl.EnableDepthMask();
    }

    // Insertion sort: Array.Sort with a comparer makes a delegate every call, and the list is short and
    // nearly sorted from one frame to the next anyway.
    void SortTransparents()
    {
        for (int i = 1; i < transparentCount; i++)
        {
            var e = transparents[i];
            int j = i - 1;
            while (j >= 0 && transparentOrder.Compare(transparents[j], e) > 0)
            {
                transparents[j + 1] = transparents[j];
                j--;
            }
            transparents[j + 1] = e;
        }
    }

    void DrawParticles(in Matrix4x4 viewProj, Vector3 camPos, Vector3 camForward, float pixelWorld)
    {
        particleBatch.count = 0;
        flatParticleBatch.count = 0;
        foreach (var fx in SceneManager.GetSet<ParticleEffect>())
        {
            if (!fx.isActiveAndEnabled) continue;
            foreach (ref readonly var p in fx.particles)
            {
                fx.Look(p, out var size, out var color);
                if (size <= 0f || color.a <= 0f) continue;
                if (fx.bursts[p.burst].flat)
                {
                    var disc = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(p.position);
                    flatParticleBatch.Add(new InstanceData { model = disc, surface = color.ToVector4() }, false);
                    continue;
                }
                var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.position);
                particleBatch.Add(new InstanceData { model = model, surface = color.ToVector4() }, false);
            }
        }
        if (particleBatch.count == 0 && flatParticleBatch.count == 0) return;
        transparentSurface.Use(viewProj, camPos, camForward, pixelWorld, sunDirection);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(0);
        BindTexture(whiteTexture);
        // Discs first: they lie on the water, under whatever flies above it.
        DrawParticleBatch(flatParticleBatch);
        DrawParticleBatch(particleBatch);
        Rlgl.EnableDepthMask();
    }

    void DrawParticleBatch(Batch batch)
    {
        if (batch.count == 0) return;
        fixed (InstanceData* p = batch.items) batch.gpu.Draw(p, batch.count);
        drawCalls++;
    }

    /// <summary>A level disc one unit across, seen from above, with enough sides to read round up close.</summary>
    static Mesh FlatParticle()
    {
        const int sides = 14;
        var b = new MeshBuilder();
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            b.Triangle(Vector3.Zero, new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * 0.5f,
                new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * 0.5f, Kesma.Platform.Color.white);
        }
        return b.Build("flat particle");
    }

    void BindTexture(uint id)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
    }

    GpuMesh GpuMeshFor(Mesh mesh)
    {
        if (!gpuMeshes.TryGetValue(mesh, out var g))
        {
            if (spareMeshes.TryPop(out var spare)) spare.Load(mesh, ahead?.packed);
            else spare = new GpuMesh(mesh, ahead?.packed);
            g = spare;
            gpuMeshes.Add(mesh, g);
        }
        return g;
    }

    uint TextureId(Texture texture)
    {
        if (gpuTextures.TryGetValue(texture, out var id)) return id;
        id = LoadTexture(texture);
        gpuTextures.Add(texture, id);
        return id;
    }

    uint LoadTexture(Texture texture)
    {
        if (texture.pixels != null)
        {
            fixed (byte* px = texture.pixels)
                return Rlgl.LoadTexture(px, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var loaded = File.Exists(texture.filePath) ? Raylib.LoadTexture(texture.filePath!) : default;
        if (loaded.Id == 0)
        {
            Log.Error($"Texture '{texture.filePath}' could not be loaded; drawing it white.");
            return whiteTexture != 0 ? whiteTexture : TextureId(Texture.white);
        }
        return loaded.Id;
    }

    void ExtractFrustum(in Matrix4x4 m)
    {
        // Row vectors: clip = v × M, so each clip coordinate is a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = c4 + c1;
        frustum[1] = c4 - c1;
        frustum[2] = c4 + c2;
        frustum[3] = c4 - c2;
        frustum[4] = c4 + c3;
        frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = frustum[i];
            var len = new Vector3(p.X, p.Y, p.Z).Length();
            frustum[i] = p / MathF.Max(len, 1e-8f);
        }
    }

    /// <summary>Whether a sphere reaches inside the six planes of a frustum.</summary>
    internal static bool Visible(Vector4[] frustum, Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = frustum[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    public void Unload()
    {
        ahead?.Dispose();
        ahead = null;
        foreach (var g in gpuMeshes.Values) g.Unload();
        gpuMeshes.Clear();
        batches.Clear();
        foreach (var b in staticBatches) b.batch.gpu.Unload();
        particleBatch.gpu.Unload();
        flatParticleBatch.gpu.Unload();
        shadows.Unload();
        foreach (var id in gpuTextures.Values) Rlgl.UnloadTexture(id);
        Rlgl.UnloadVertexArray(skyVao);
        Rlgl.UnloadVertexBuffer(skyVbo);
        foreach (var t in new[] { opaqueSurface, opaqueTextured, opaqueOutline, transparentSurface, transparentTextured, transparentOutline })
            t.program.Unload();
        sky.Unload();
    }
}
