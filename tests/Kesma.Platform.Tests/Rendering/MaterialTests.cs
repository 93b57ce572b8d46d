/*
 * Covers how a material's queue, shader, keywords and properties decide what is drawn. The first
 * class works on materials alone, through their getters and ToonValues.Resolve, which turns a
 * material into final values. The second starts a host with two renderers on one shared material
 * and checks which edits reach both and which stay with one.
 */
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Rendering;

public sealed class MaterialTests
{
    [Theory]
    [InlineData(ToonShader.name, -1, Material.opaqueQueue, false)]
    [InlineData(ToonShader.transparentName, -1, Material.transparentQueue, true)]
    [InlineData(ToonShader.name, 3100, 3100, true)]       // a transparent queue blends even on the opaque variant
    [InlineData(ToonShader.transparentName, 2000, 2000, true)] // a fade keeps the queue but must still blend
    [InlineData(ToonShader.name, 2450, 2450, false)]
    public void Queue_and_blending_follow_the_shader_unless_a_queue_is_set(string shader, int queue, int expectedQueue, bool transparent)
    {
        var m = new Material(Shader.Find(shader));
        // A queue of −1 in the data means none is set, leaving the shader's own. The data gives
        // two ways to blend: the transparent variant does so at any queue, and the opaque one does
        // at 3100 but not at 2450.
        if (queue >= 0) m.renderQueue = queue;
        Assert.Equal(expectedQueue, m.renderQueue);
        Assert.Equal(transparent, m.isTransparent);
    }

    [Fact]
    public void Shader_lookup_and_property_ids_are_stable_and_follow_the_variant_naming()
    {
        // Lookups by name return the same instance, so shaders can be compared by reference, as
        // the copy test below does.
        Assert.Same(Shader.Find(ToonShader.name), Shader.Find("Kesma/Toon"));
        Assert.Equal(ToonShader.name + "-Transparent", ToonShader.transparentName);
        Assert.True(ToonShader.transparent.isTransparentVariant);
        Assert.False(ToonShader.opaque.isTransparentVariant);
        Assert.Equal(Shader.PropertyToID("_tint"), ToonShader.tint);
        Assert.NotEqual(Shader.PropertyToID("_tint"), Shader.PropertyToID("_alpha"));
    }

    [Fact]
    public void A_fresh_toon_material_draws_plain()
    {
        var v = ToonValues.Resolve(new Material(ToonShader.opaque), null);
        Assert.Equal(System.Numerics.Vector4.One, v.tint);
        Assert.Same(Texture.white, v.texture);
        Assert.Equal(1f, v.alpha);
        Assert.Equal(1f, v.exposure);
        Assert.Equal(0f, v.pulse);
        Assert.Equal(0f, v.alphaOverride.W);
        Assert.False(v.hasOutline);
    }

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        var shared = ToonShader.Create(Color.red);
        shared.EnableKeyword("RIM");
        var copy = new Material(shared);
        // Changes one of each kind of state, a property, the shader and a keyword, since each
        // could be shared by mistake on its own.
        copy.SetColor(ToonShader.tint, Color.green);
        copy.shader = ToonShader.transparent;
        copy.DisableKeyword("RIM");
        Assert.Equal(Color.red, shared.GetColor(ToonShader.tint));
        Assert.Same(ToonShader.opaque, shared.shader);
        Assert.True(shared.IsKeywordEnabled("RIM"));
        Assert.False(copy.IsKeywordEnabled("RIM"));
    }

    [Fact]
    public void An_empty_texture_samples_white()
    {
        var m = ToonShader.Create(Color.white);
        m.SetTexture(ToonShader.texture, null);
        // The null is replaced when the values are resolved, so drawing has a texture to sample.
        Assert.Same(Texture.white, ToonValues.Resolve(m, null).texture);
    }
}

[Collection("Serial")]
public sealed class RendererMaterialTests
{
    [Fact]
    public void Own_materials_and_property_blocks_change_one_renderer_only()
    {
        MeshRenderer a = null!, b = null!;
        var shared = ToonShader.Create(Color.white);
        using var host = Kesma.Testing.TestHost.Start(s =>
        {
            var mesh = new MeshBuilder().Box(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, Color.white).Build("box");
            a = s.Object("a").AddComponent<MeshRenderer>().Use(mesh, shared);
            b = s.Object("b").AddComponent<MeshRenderer>().Use(mesh, shared);
        });

        // Reading material gives this renderer a copy of its own, which then also takes the place
        // of its sharedMaterial. Later reads must return that same copy, or edits would be lost.
        a.material.SetFloat(ToonShader.alpha, 0.5f);
        var block = new MaterialPropertyBlock();
        block.SetFloat(ToonShader.outlineThickness, 3f);
        // The block overrides values for b while b stays on the shared material.
        b.SetPropertyBlock(block);
        block.SetFloat(ToonShader.outlineThickness, 9f); // the renderer kept a copy

        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.material);
        Assert.Equal(1f, shared.GetFloat(ToonShader.alpha));
        Assert.Equal(0.5f, a.values.alpha);
        Assert.Equal(1f, b.values.alpha);
        Assert.Equal(3f, b.values.outlineThickness);
        Assert.Equal(0f, a.values.outlineThickness);
        Assert.Same(shared, b.sharedMaterial);

        // Cached values follow later edits of the material.
        shared.SetFloat(ToonShader.exposure, 2f);
        // Reading b.values earlier may have cached them, so this catches a cache that misses an
        // edit of the shared material.
        Assert.Equal(2f, b.values.exposure);
        b.SetPropertyBlock(null);
        // Without the block the material's own thickness of 0 shows again.
        Assert.Equal(0f, b.values.outlineThickness);
    }
}
