/*
 * Checks that overriding a renderer's look changes that renderer alone, and that alpha decides
 * between the opaque and the transparent shader, each with its own render queue. Scene gives two
 * objects the same shared material and an overrider each, and the tests read back the overridden
 * material, the property block or the shared material. Tests of fades and pulses step the host
 * until the routine has run, then check the final value and which shader is in place.
 */
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using Toon = Kesma.Game.Framework.KesmaShaderUtilities.KesmaToonKeywords;
using Pass = Kesma.Game.Framework.KesmaShaderUtilities.KesmaPassKeywords;

namespace Kesma.Game.Tests.Presentation;

[Collection("Serial")]
public sealed class MaterialOverriderTests
{
    /// <summary>
    /// One static instance serves both renderers in each scene, so a write to it would carry over
    /// into other tests.
    /// </summary>
    static readonly Material shared = new(ToonShader.opaque, "shared");

    static TestHost Scene(out KesmaMaterialOverrider a, out KesmaMaterialOverrider b)
    {
        KesmaMaterialOverrider? first = null, second = null;
        var t = TestHost.Start(s =>
        {
            s.Object("gm").AddComponent<GameManager>();
            foreach (var name in new[] { "a", "b" })
            {
                var obj = s.Object(name);
                obj.AddComponent<MeshRenderer>().Use(new MeshBuilder().Box(default, System.Numerics.Vector3.One, Color.white).Build("box"), shared);
                var o = obj.AddComponent<KesmaMaterialOverrider>();
                // The two queues differ, so a test can tell from the number which switch took
                // place.
                o.opaqueQueue = 2001;
                o.transparentQueue = 3001;
                // Only the first object overrides its outline; the second shows the case without a
                // property block.
                o.overrideDefaultOutlineProperties = name == "a";
                o.defaultOutlineThickness = 0.05f;
                o.defaultOutlineAlpha = 7f; // kept within [0, 1]
                o.defaultOutlineColor = Color.red;
                if (name == "a") first = o; else second = o;
            }
        });
        a = first!;
        b = second!;
        return t;
    }

    [Fact]
    public void Alpha_below_one_switches_to_the_transparent_variant_and_queue_and_one_switches_back()
    {
        using var t = Scene(out var o, out _);
        o.SetAlpha(0.5f);
        Assert.Same(KesmaShaderUtilities.transparentShader, o.overriddenMaterial.shader);
        Assert.Equal(3001, o.overriddenMaterial.renderQueue);
        Assert.Equal(0.5f, o.GetAlpha());
        o.SetAlpha(0.2f); // already transparent: only the value changes
        Assert.Equal(3001, o.overriddenMaterial.renderQueue);
        o.SetAlpha(1f);
        Assert.Same(KesmaShaderUtilities.opaqueShader, o.overriddenMaterial.shader);
        Assert.Equal(2001, o.overriddenMaterial.renderQueue);
        Assert.Equal("Kesma/Toon-Transparent", KesmaShaderUtilities.transparentShader.name);
    }

    [Theory]
    [InlineData(1f - 5e-7f, false)] // within the tolerance of 1: opaque
    [InlineData(1f + 5e-7f, false)]
    [InlineData(1f, false)]
    [InlineData(0.999f, true)]
    [InlineData(0f, true)]
    public void Setting_the_same_alpha_again_never_switches_variant_or_queue(float alpha, bool transparent)
    {
        // Both starting variants are tried, since the expected queue depends on whether SetAlpha
        // has to switch.
        foreach (var startTransparent in new[] { false, true })
        {
            using var t = Scene(out var o, out _);
            o.SetAlpha(startTransparent ? 0.5f : 1f);
            // Read rather than assumed: when the material is opaque from the start, SetAlpha(1)
            // need not switch and so need not have applied 2001.
            var queueBefore = o.overriddenMaterial.renderQueue;
            // A switch of variant brings its designer queue; staying on the variant keeps the queue it had.
            var queue = transparent == startTransparent ? queueBefore : transparent ? 3001 : 2001;
            // Repeated, so that a value near 1 which flipped the variant on every other call would
            // be caught.
            for (int i = 0; i < 4; i++)
            {
                o.SetAlpha(alpha);
                Assert.Same(transparent ? KesmaShaderUtilities.transparentShader : KesmaShaderUtilities.opaqueShader, o.overriddenMaterial.shader);
                Assert.Equal(queue, o.overriddenMaterial.renderQueue);
                // The tolerance only picks the variant; the value is kept unrounded, so 1 - 5e-7
                // reads back as it was set.
                Assert.Equal(alpha, o.GetAlpha());
            }
        }
    }

    [Fact]
    public void Each_overrider_changes_only_its_own_renderer_and_keeps_outlines_in_a_property_block()
    {
        using var t = Scene(out var a, out var b);
        a.SetTint(Color.green);
        Assert.NotSame(a.overriddenMaterial, b.overriddenMaterial);
        Assert.NotEqual(Color.green, b.GetTint());
        // The tint must land on the overrider's own material and leave the shared one as it was.
        Assert.NotEqual(Color.green, shared.GetColor(Toon.tint));

        var block = new MaterialPropertyBlock();
        a.overriddenRenderer.GetPropertyBlock(block);
        Assert.Equal(Color.red, block.GetColor(Pass.outlineColor));
        Assert.Equal(0.05f, block.GetFloat(Pass.outlineThickness));
        // Scene asked for 7, so reading 1 shows the upper limit at work.
        Assert.Equal(1f, block.GetFloat(Pass.outlineAlpha));
        Assert.False(b.overriddenRenderer.hasPropertyBlock);
    }

    [Fact]
    public void An_empty_texture_shows_plain_white()
    {
        using var t = Scene(out var o, out _);
        o.SetTexture(null);
        // A null texture is replaced by the white one, so GetTexture does not return null here.
        Assert.Same(Texture.white, o.GetTexture());
    }

    [Fact]
    public void Animating_alpha_down_switches_to_transparent_on_its_first_step()
    {
        using var t = Scene(out var o, out _);
        o.AnimateAlpha(0f, 1f);
        t.Step(2);
        Assert.Same(KesmaShaderUtilities.transparentShader, o.overriddenMaterial.shader);
        t.StepSeconds(1.1);
        // The steps go past the 1 s duration, and the end value must be hit exactly, not just
        // approached.
        Assert.Equal(0f, o.GetAlpha());
    }

    [Fact]
    public void Pulses_flash_on_and_off_and_a_new_trigger_restarts_the_count()
    {
        using var t = Scene(out var o, out _);
        o.TriggerPulse(3, 0.1f);
        // The first flash is on at once, before any step.
        Assert.Equal(1f, o.GetPulse());
        t.StepSeconds(0.25);
        // At 0.25 s the first run is in its second flash; without a restart only about 0.35 s
        // would remain.
        o.TriggerPulse(3, 0.1f); // restarts from the first flash
        var start = Time.gameTime;
        // The field going back to null marks the end of the routine.
        t.StepUntil(() => o.pulseRoutine == null, 200);
        // Three flashes of 0.1 s on and 0.1 s off take 0.6 s, counted from the second trigger.
        Assert.Equal(0.6f, Time.gameTime - start, 1);
        Assert.Equal(0f, o.GetPulse());
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    public void A_fade_leaves_the_variant_its_final_alpha_calls_for(float to, bool transparent)
    {
        using var t = Scene(out var o, out _);
        var renderer = o.overriddenRenderer;
        MeshRenderer? calledBack = null;
        renderer.Fade(to, 0.5f, r => calledBack = r);
        t.StepSeconds(0.6);
        Assert.Same(renderer, calledBack);
        Assert.Equal(to, renderer.material.GetFloat(Toon.alpha));
        // Judged after the 0.5 s fade has ended: a fade to 1 must finish on the opaque shader,
        // whatever it used on the way.
        Assert.Equal(transparent, ReferenceEquals(KesmaShaderUtilities.transparentShader, renderer.material.shader));
    }

    [Fact]
    public void A_fade_of_no_duration_sets_its_final_alpha_at_once()
    {
        using var t = Scene(out var o, out _);
        var routine = o.overriddenRenderer.FadeRoutine(1f, 0.3f, 0f, null);
        // Driven by hand and without a step: the first MoveNext must already write the final
        // alpha, with no division by the zero duration.
        routine.MoveNext();
        Assert.Equal(0.3f, o.overriddenRenderer.material.GetFloat(Toon.alpha));
    }

    [Fact]
    public void Fading_out_and_destroying_removes_the_object_a_frame_after_it_is_invisible()
    {
        using var t = Scene(out var o, out _);
        var renderer = o.overriddenRenderer;
        // Fetched before the fade, as the renderer's object is gone by the time the material is
        // checked.
        var material = renderer.material;
        renderer.FadeOutAndDestroy(1f);
        t.StepSeconds(0.95);
        Assert.False(renderer.sceneObject.IsDestroyed);
        t.StepUntil(() => renderer.sceneObject.IsDestroyed, 30);
        // This is absolute game time, so the range holds only because the host was started in this
        // test and nothing was stepped before the fade.
        Assert.InRange(Time.gameTime, 1.0f, 1.1f);
        // The renderer's own material has to go with the object, or each faded object would leave
        // one behind.
        Assert.True(material.IsDestroyed);
    }
}
