/*
 * Builds two development scenes in code: Build lays out the look-book island with its props and
 * interface, and BuildBoxField puts a grid of small boxes over the same world. Both begin with
 * BuildWorld, which makes the cameras, ambiance, bend and island that the rest is seen through.
 * Sample and Element return the object they make, so the caller can go on scaling it or adding
 * components. Palette colours reach toon materials, property blocks and particles through .linear,
 * while interface images, labels and the camera's clear colour take them as they stand; keep to
 * that split when adding pieces.
 */
using System.Numerics;
using Kesma.Content.Art;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// One island that shows everything the renderer can do, to be checked by eye and by the smoke test:
/// opaque, transparent, fading, pulsing and outlined props, bent terrain into fog, a particle burst, a label
/// over the world and every kind of interface element.
/// </summary>
public static class LookBookScene
{
    public static void Build(SceneBuilder scene)
    {
        BuildWorld(scene);
        BuildProps(scene);
        BuildInterface(scene);
    }

    /// <summary>
    /// The look-book's island with a field of <paramref name="count"/> small boxes over it, for frame timing:
    /// static boxes are merged by the renderer, the others are drawn instanced as moving things are.
    /// </summary>
    public static void BuildBoxField(SceneBuilder scene, int count, bool isStatic = true)
    {
        // The world has to be built first, because the next statement finds its "overview camera"
        // by name and would fail on null if that object were missing or renamed. The new offset
        // replaces the (0, 13, -15) that BuildWorld sets; the focus stays the same.
        BuildWorld(scene);
        // Step back and up so the whole field is in view.
        SceneManager.Find("overview camera")!.GetComponent<VirtualCamera>()!.followOffset = new Vector3(0, 24, -26);
        // One mesh and three materials serve the whole field, so a larger count adds objects and
        // not assets. The boxes get their different colours from the property block inside the
        // loop.
        var box = LowPolyMeshes.Box(Color.white, "field box");
        var plain = ToonShader.Create(Color.white);
        var outlined = ToonShader.Create(Color.white, outlinePixels: 2f);
        var glass = ToonShader.Create(Palette.shallowSea.linear.WithAlpha(0.5f), transparent: true);
        var colors = new[] { Palette.wood, Palette.gold, Palette.stone, Palette.grassLight, Palette.enemy, Palette.sand };
        var parent = scene.Object("box field");
        // The smallest square that holds every box: a count of 1000 has a root of about 31.6, so
        // the side is 32 and the last row holds only 8. A count of 0 gives a side of 0, but then
        // the loop doesn't run and i % side is never reached.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < count; i++)
        {
            int ix = i % side, iz = i / side;
            // Subtracting half the side centres the grid to within half a step: with a side of 32,
            // x runs from -9.6 to 9.0. The 4 added to z moves the field north, and the sine keeps
            // heights between 1.4 and 2.0 so that neighbours don't lie in one flat sheet.
            var pos = new Vector3((ix - side / 2f) * 0.6f, 1.7f + 0.3f * MathF.Sin(i * 0.7f), (iz - side / 2f) * 0.6f + 4f);
            var o = scene.Object("box", pos, parent);
            o.transform.localScale = new Vector3(0.35f);
            // Glass is tested before outlined, so a box that matches both, such as 0 or 388, is
            // glass. Otherwise each fourth box is outlined and the rest are plain, which mixes all
            // three kinds of drawing in one field.
            var material = i % 97 == 0 ? glass : i % 4 == 0 ? outlined : plain;
            var r = o.AddComponent<MeshRenderer>().Use(box, material);
            r.isStatic = isStatic;
            // The six colours repeat by index, so box 7 takes entry 1, gold. The tint goes through
            // the block because the materials are shared: setting it on a material would recolour
            // all the boxes that use it.
            block.SetColor(ToonShader.tint, colors[i % colors.Length].linear);
            r.SetPropertyBlock(block);
        }
    }

    static void BuildWorld(SceneBuilder scene)
    {
        var camera = scene.Object("camera", new Vector3(0, 16, -20));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.clearColor = Palette.skyTop;
        camera.AddComponent<CameraBrain>().blendTime = 1.5f;
        SunnyAmbiance.Add(camera, linearFogStart: 45f, linearFogDepth: 60f);
        // Development scenes draw as fast as a stage does, without waiting for the display.
        HostSettings.targetFrameRate = 999;
        HostSettings.vSyncCount = 0;

        // One focus object serves as the camera's follow target, its look-at target and the pivot
        // of the world's bend. Moving it shifts all three together, which keeps the bend centred
        // on what the camera looks at.
        var focus = scene.Object("focus", new Vector3(0, 0.5f, 3));
        // BuildBoxField looks this object up by its name, so the two strings must stay the same.
        var overview = scene.Object("overview camera");
        var vc = overview.AddComponent<VirtualCamera>();
        vc.follow = focus.transform;
        vc.followOffset = new Vector3(0, 13, -15);
        vc.lookAt = focus.transform;
        vc.priority = 10;

        var bend = scene.Object("world bending");
        var wb = bend.AddComponent<WorldBending>();
        wb.pivot = focus.transform;
        wb.bendAmount = 0.0035f;

        var island = scene.Object("island", new Vector3(0, 0, 6));
        island.AddComponent<MeshRenderer>().Use(LowPolyMeshes.Island(180f, 72, 13f), ToonShader.Create(Color.white)).isStatic = true;
    }

    static void BuildProps(SceneBuilder scene)
    {
        // These meshes and materials are made once and shared by the props below. The crates of
        // the sample row get a material each instead, because each shows a different look.
        var white = ToonShader.Create(Color.white);
        var outlined = ToonShader.Create(Color.white, outlinePixels: 2f);
        var tree = LowPolyMeshes.RoundTree();
        var rock = LowPolyMeshes.Rock();
        var box = LowPolyMeshes.Box(Color.white);

        var trees = new[] { new Vector3(-8, 0.8f, 6), new Vector3(-5.5f, 0.8f, 11), new Vector3(6, 0.8f, 12), new Vector3(9, 0.35f, 4), new Vector3(-1, 1.2f, 13) };
        for (int i = 0; i < trees.Length; i++)
        {
            var t = scene.Object($"tree {i}", trees[i]);
            // The turn is in radians, about 74 degrees more for each tree, so five copies of one
            // mesh don't all show the same side.
            t.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.3f);
            t.AddComponent<MeshRenderer>().Use(tree, outlined).isStatic = true;
        }
        var rocks = new[] { new Vector3(4, 0.8f, 8), new Vector3(-3, 0.8f, 3), new Vector3(7.5f, 0.35f, -1) };
        for (int i = 0; i < rocks.Length; i++)
            scene.Object($"rock {i}", rocks[i]).AddComponent<MeshRenderer>().Use(rock, outlined).isStatic = true;

        // The sample row, left to right: opaque, outlined, transparent, fading, pulsing.
        Sample(scene, "opaque crate", new Vector3(-4, 1.3f, 6), box, ToonShader.Create(Palette.wood.linear)).transform.localScale = new Vector3(1.1f);
        Sample(scene, "outlined crate", new Vector3(-2, 1.3f, 6), box, ToonShader.Create(Palette.gold.linear, outlinePixels: 3f)).transform.localScale = new Vector3(1.1f);
        Sample(scene, "glass block", new Vector3(0, 1.3f, 6), box, ToonShader.Create(Palette.shallowSea.linear.WithAlpha(0.45f), transparent: true)).transform.localScale = new Vector3(1.1f);
        // The crate starts with an opaque material; LookBookMotion switches the renderer's own
        // copy to the transparent shader when it updates. With its default low of 0.35, the alpha
        // then swings between 0.35 and 0.35 + 0.65 * 0.5 = 0.675, so the crate never becomes fully
        // opaque again.
        var fading = Sample(scene, "fading crate", new Vector3(2, 1.3f, 6), box, ToonShader.Create(Palette.stone.linear));
        fading.transform.localScale = new Vector3(1.1f);
        fading.AddComponent<LookBookMotion>().fade = true;
        var pulsing = Sample(scene, "pulsing crate", new Vector3(4, 1.3f, 6), box, ToonShader.Create(Palette.enemy.linear, outlinePixels: 2f));
        pulsing.transform.localScale = new Vector3(1.1f);
        // The pulse is written to the renderer's property block and the turn to the transform, so
        // this crate shows both at once. At 40 degrees a second a full turn takes 9 seconds. The
        // fading crate keeps the default spin of 0 and stands still.
        var pm = pulsing.AddComponent<LookBookMotion>();
        pm.pulse = true;
        pm.spinDegreesPerSecond = 40f;

        var coin = LowPolyMeshes.Coin();
        var gold = ToonShader.Create(Color.white, outlinePixels: 1.5f);
        for (int i = 0; i < 6; i++)
        {
            // Starting at -2.5 with a step of 1 puts the six coins evenly about x = 0, the last at
            // 2.5.
            var c = scene.Object($"coin {i}", new Vector3(-2.5f + i, 1.75f, 2f));
            c.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            c.AddComponent<MeshRenderer>().Use(coin, gold).isStatic = true;
        }
        var log = LowPolyMeshes.Log();
        for (int i = 0; i < 3; i++)
            scene.Object($"log {i}", new Vector3(3 + i * 0.2f, 1.2f + i * 0.4f, 1.5f)).AddComponent<MeshRenderer>().Use(log, white).isStatic = true;

        var burst = scene.Object("burst", new Vector3(-6, 1.5f, 1.5f));
        var fx = burst.AddComponent<ParticleEffect>();
        // Looping keeps particles in view however late a frame is looked at. The longest life in
        // the first burst is 1.6 seconds, so a single run would soon leave the spot empty.
        fx.loop = true;
        fx.bursts.Add(new ParticleBurst { count = 40, speedMin = 3, speedMax = 6, lifeMin = 0.8f, lifeMax = 1.6f, sizeStart = 0.3f, sizeEnd = 0.05f, colorStart = Palette.gold.linear, colorEnd = Palette.enemy.linear.WithAlpha(0.3f), gravity = 6f, spreadDegrees = 50f });
        fx.bursts.Add(new ParticleBurst { count = 20, delay = 0.3f, speedMin = 1, speedMax = 3, lifeMin = 0.6f, lifeMax = 1f, sizeStart = 0.2f, sizeEnd = 0f, colorStart = Palette.foam.linear, colorEnd = Palette.foam.linear.WithAlpha(0f), gravity = 2f, spreadDegrees = 180f });

        // Labels over the sample row, facing the camera, outlined as text on the world is.
        WorldLabel(scene, "opaque", new Vector3(-4, 2.6f, 6));
        WorldLabel(scene, "outline", new Vector3(-2, 2.6f, 6));
        WorldLabel(scene, "glass", new Vector3(0, 2.6f, 6));
        WorldLabel(scene, "fade", new Vector3(2, 2.6f, 6));
        WorldLabel(scene, "pulse", new Vector3(4, 2.6f, 6));
    }

    /// <summary>
    /// Each label gets a canvas of its own in the world, with the text on a child that fills it. At
    /// 0.011 world units per canvas unit, 300 by 80 becomes 3.3 by 0.88. That is wider than the 2
    /// units between samples, so neighbouring canvases overlap and only short, centred words stay
    /// apart.
    /// </summary>
    static void WorldLabel(SceneBuilder scene, string text, Vector3 position)
    {
        var anchor = scene.Object($"{text} label", position);
        var wc = anchor.AddComponent<Canvas>();
        wc.renderMode = CanvasRenderMode.WorldSpace;
        wc.referenceSize = new Vector2(300, 80);
        wc.worldUnitsPerUnit = 0.011f;
        wc.sortOrder = -10; // under the screen's own interface
        var o = scene.Object($"{text} label text", parent: anchor);
        o.AddComponent<RectTransform>().Fill();
        var l = o.AddComponent<TextLabel>();
        l.text = text;
        l.fontSize = 44;
        l.outline = true;
    }

    /// <summary>
    /// Leaves isStatic alone, unlike the trees, rocks and coins, because LookBookMotion goes on
    /// changing some of these samples after the scene is built.
    /// </summary>
    static SceneObject Sample(SceneBuilder scene, string name, Vector3 position, Mesh mesh, Material material)
    {
        var o = scene.Object(name, position);
        o.AddComponent<MeshRenderer>().Use(mesh, material);
        return o;
    }

    static void BuildInterface(SceneBuilder scene)
    {
        scene.Object("input dispatcher").AddComponent<InputDispatcher>();
        var hud = scene.Object("hud");
        hud.AddComponent<Canvas>().sortOrder = 0;

        // Counters in the top-left corner: a row of rounded white chips, icon and number.
        var counters = Element(scene, "counters", hud, new Vector2(0, 1), new Vector2(30, -30), new Vector2(700, 110));
        var row = counters.AddComponent<LayoutGroup>();
        row.direction = LayoutDirection.Row;
        row.spacing = 16;
        row.padding = 0;
        // Colours and texts are matched by index and the loop below runs to a fixed 3, so another
        // counter needs an entry in both arrays and a higher limit.
        var counterColors = new[] { Palette.wood, Palette.stone, Palette.gold };
        var counterTexts = new[] { "128", "42", "1,250" };
        for (int i = 0; i < 3; i++)
        {
            // The offset is zero because the row's layout group sets the chips side by side; the
            // icon and text inside a chip are placed by their own anchors.
            var chip = Element(scene, $"counter {i}", counters, new Vector2(0, 1), Vector2.Zero, new Vector2(250, 96));
            var img = chip.AddComponent<Image>();
            img.color = Palette.panel;
            img.cornerRadius = 28;
            img.shadow = true;
            var icon = Element(scene, $"counter {i} icon", chip, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(68, 68));
            var ii = icon.AddComponent<Image>();
            ii.color = counterColors[i];
            // Half of the icon's 68 units, which rounds the square into a disc. The banner's 60 on
            // a height of 120 and the scroll bar's 11 on a width of 22 round their ends in the
            // same way.
            ii.cornerRadius = 34;
            var label = Element(scene, $"counter {i} text", chip, new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(150, 80));
            var lt = label.AddComponent<TextLabel>();
            lt.text = counterTexts[i];
            lt.fontSize = 50;
            lt.alignment = TextAlignment.Right;
            lt.color = Palette.textDark;
        }

        // A banner across the top in the accent colour.
        var banner = Element(scene, "banner", hud, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(760, 120));
        var bi = banner.AddComponent<Image>();
        bi.color = Palette.accent;
        bi.cornerRadius = 60;
        bi.shadow = true;
        var bt = Element(scene, "banner text", banner, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740, 110));
        var btl = bt.AddComponent<TextLabel>();
        btl.text = "LOOK-BOOK";
        btl.fontSize = 72;
        btl.outline = true;

        // A side panel with a column of rows, a scroll bar, and a textured picture.
        var side = Element(scene, "side panel", hud, new Vector2(1, 0.5f), new Vector2(-30, 40), new Vector2(420, 560));
        var si = side.AddComponent<Image>();
        si.color = Palette.panel;
        si.cornerRadius = 30;
        si.shadow = true;
        // Four rows of 80 with three gaps of 14 come to 362, which fits the list's height of 380.
        // A fifth row would run past it.
        var list = Element(scene, "list", side, new Vector2(0, 1), new Vector2(24, -24), new Vector2(330, 380));
        var col = list.AddComponent<LayoutGroup>();
        col.direction = LayoutDirection.Column;
        col.spacing = 14;
        col.padding = 0;
        col.crossAlignment = 0f;
        string[] rows = { "Axe  Lv 2", "Pickaxe  Lv 1", "Ship  Lv 3", "Pistol  locked" };
        for (int i = 0; i < rows.Length; i++)
        {
            var r = Element(scene, $"row {i}", list, new Vector2(0, 1), Vector2.Zero, new Vector2(330, 80));
            var ri = r.AddComponent<Image>();
            ri.color = i % 2 == 0 ? Palette.shallowSea : Palette.grassLight;
            ri.cornerRadius = 16;
            var rt = Element(scene, $"row {i} text", r, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(300, 70));
            var rl = rt.AddComponent<TextLabel>();
            rl.text = rows[i];
            rl.fontSize = 38;
            rl.alignment = TextAlignment.Left;
            rl.color = Color.white;
        }
        var bar = Element(scene, "scroll bar", side, new Vector2(1, 1), new Vector2(-22, -24), new Vector2(22, 380));
        var bari = bar.AddComponent<Image>();
        bari.color = Palette.stone.WithAlpha(0.5f);
        bari.cornerRadius = 11;
        // The handle gets no size or place of its own here: its rectangle is handed to the scroll
        // bar below, together with the size and value that describe where it belongs.
        var handle = Element(scene, "scroll handle", bar, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var hi = handle.AddComponent<Image>();
        hi.color = Palette.accent;
        hi.cornerRadius = 11;
        var sb = bar.AddComponent<ScrollBar>();
        sb.vertical = true;
        sb.size = 0.35f;
        sb.handle = handle.GetComponent<RectTransform>();
        sb.value = 0.3f;
        var picture = Element(scene, "picture", side, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(372, 110));
        var pi = picture.AddComponent<Image>();
        pi.texture = Checker();
        pi.color = Color.white;

        // Buttons: one live, one disabled; a half-faded panel group over the bottom-left.
        var play = Element(scene, "play button", hud, new Vector2(1, 0), new Vector2(-40, 40), new Vector2(300, 120));
        var pb = play.AddComponent<Image>();
        pb.color = Palette.grassLight;
        pb.cornerRadius = 40;
        pb.shadow = true;
        play.AddComponent<Button>();
        Label(scene, play, "PLAY", 60, Color.white, outline: false);
        // The offset of -370 is the play button's -40, less its width of 300 and a gap of 30.
        // Change it along with that button's width or the two will touch or drift apart.
        var locked = Element(scene, "locked button", hud, new Vector2(1, 0), new Vector2(-370, 40), new Vector2(300, 120));
        var lb = locked.AddComponent<Image>();
        lb.color = Palette.enemy;
        lb.cornerRadius = 40;
        locked.AddComponent<Button>().interactable = false;
        Label(scene, locked, "LOCKED", 52, Color.white, outline: false);

        var faded = Element(scene, "faded panel", hud, new Vector2(0, 0), new Vector2(40, 40), new Vector2(460, 150));
        // The fade sits on the group and not in the colours, so the background and the label under
        // it fade together.
        var group = faded.AddComponent<PanelGroup>();
        group.alpha = 0.5f;
        group.blocksTouches = false;
        var fi = faded.AddComponent<Image>();
        fi.color = Palette.deepSea;
        fi.cornerRadius = 24;
        Label(scene, faded, "half faded", 48, Color.white, outline: false);
    }

    /// <summary>
    /// Anchors run from 0 to 1 with y upwards, and offsets are counted from there: (0, 1) with (30,
    /// -30) means 30 to the right of and 30 below the parent's top-left corner.
    /// </summary>
    static SceneObject Element(SceneBuilder scene, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = scene.Object(name, parent: parent);
        o.AddComponent<RectTransform>().Place(anchor, offset, size);
        return o;
    }

    /// <summary>
    /// Text that covers its whole parent, for buttons and panels. The object is named after the
    /// parent, so parents need different names if their labels are to be told apart.
    /// </summary>
    static void Label(SceneBuilder scene, SceneObject parent, string text, float size, Color color, bool outline)
    {
        var o = scene.Object(parent.name + " text", parent: parent);
        o.AddComponent<RectTransform>().Fill();
        var l = o.AddComponent<TextLabel>();
        l.text = text;
        l.fontSize = size;
        l.color = color;
        l.outline = outline;
    }

    /// <summary>A small sand-and-sea checker, so the textured image path shows.</summary>
    static Texture Checker()
    {
        const int w = 16, h = 8;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Integer halving makes squares of 2 by 2 pixels, and the parity of their sum picks
            // the colour: pixel (2, 0) gives 1 and is sea, (2, 2) gives 2 and is sand.
            var c = ((x / 2 + y / 2) & 1) == 0 ? Palette.sand : Palette.shallowSea;
            // Four bytes a pixel, row after row: pixel (3, 1) starts at (16 + 3) * 4 = 76. The
            // casts below drop fractions and need channels between 0 and 1; alpha is written as
            // full.
            int i = (y * w + x) * 4;
            px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = 255;
        }
        return new Texture("look-book checker", w, h, px);
    }
}
