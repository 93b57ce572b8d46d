using Kesma.Content.Art;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Testing;

namespace Kesma.Content.Tests.Art;

/// <summary>The joystick's pieces: where they hang, how big they are, and what their pictures show.</summary>
[Collection("Serial")]
public sealed class JoystickArtTests
{
    [Fact]
    public void The_knob_hangs_centred_on_the_cradle_the_arrow_centred_on_the_knob_and_the_arrow_starts_hidden()
    {
        JoystickElements? joystick = null;
        using var host = TestHost.Start(scene =>
        {
            var canvas = scene.Object("canvas");
            canvas.AddComponent<Canvas>();
            joystick = JoystickArt.Build(scene, canvas);
        });
        var (cradle, stick, arrow) = joystick!;
        Assert.Same(cradle.transform, stick.transform.parent);
        Assert.Same(stick.transform, arrow.transform.parent);
        Assert.False(arrow.sceneObject.activeSelf);
        foreach (var child in new[] { stick, arrow })
        {
            Assert.Equal(System.Numerics.Vector2.Zero, child.anchoredPosition);
            Assert.Equal(new System.Numerics.Vector2(0.5f), child.pivot);
        }
        Assert.True(stick.sizeDelta.X < cradle.sizeDelta.X);
        // The arrowhead's base clears the knob's edge, so the knob never covers it.
        Assert.True(arrow.sizeDelta.X / 2f * JoystickArrow.baseReach > stick.sizeDelta.X / 2f);
        Assert.InRange(cradle.sizeDelta.X, 200f, 320f);
        foreach (var rect in new[] { cradle, stick, arrow })
            Assert.NotNull(rect.sceneObject.GetComponent<Image>()!.texture);
    }

    public static TheoryData<string, float, float, float> Pixels => new()
    {
        // picture, x and y as fractions from the top-left, and the alpha expected there (±0.1)
        { "ring", 0.5f, 0.5f, 0.2f },    // a faint bowl inside
        { "ring", 0.5f, 0.02f, 1f },     // the rim
        { "ring", 0.02f, 0.02f, 0f },    // clear in the corners
        { "disc", 0.5f, 0.5f, 1f },
        { "disc", 0.03f, 0.03f, 0f },
        { "arrow", 0.5f, 0.1f, 1f },     // the arrowhead at the top edge
        { "arrow", 0.5f, 0.25f, 0f },    // and outside the knob's edge
        { "arrow", 0.5f, 0.5f, 0f },     // clear over the knob
        { "arrow", 0.5f, 0.95f, 0f },    // and at the bottom: it points one way only
    };

    [Theory]
    [MemberData(nameof(Pixels))]
    public void The_pictures_show_their_shapes(string picture, float fx, float fy, float alpha)
    {
        var t = picture switch
        {
            "ring" => SoftShapes.Ring(),
            "disc" => SoftShapes.Disc(),
            _ => JoystickArrow.Picture(),
        };
        int col = (int)(fx * (t.width - 1)), row = (int)(fy * (t.height - 1));
        Assert.InRange(t.pixels![(row * t.width + col) * 4 + 3] / 255f, alpha - 0.1f, alpha + 0.1f);
    }

    [Fact]
    public void The_arrow_is_a_mirror_symmetric_point_straight_up()
    {
        var t = JoystickArrow.Picture();
        float Alpha(int col, int row) => t.pixels![(row * t.width + col) * 4 + 3] / 255f;
        var weight = 0f;
        var centre = System.Numerics.Vector2.Zero;
        for (int row = 0; row < t.height; row++)
        for (int col = 0; col < t.width; col++)
        {
            Assert.Equal(Alpha(col, row), Alpha(t.width - 1 - col, row), 3);
            var a = Alpha(col, row);
            weight += a;
            centre += a * new System.Numerics.Vector2(col + 0.5f - t.width / 2f, t.height / 2f - row - 0.5f);
        }
        centre /= weight;
        Assert.Equal(0f, centre.X, 3);
        Assert.True(centre.Y > 0.7f * t.height / 2f, $"the arrow's weight sits at {centre}");

        // Narrower towards the tip: the widest row is at the base, the narrowest at the top.
        int Width(int row) => Enumerable.Range(0, t.width).Count(c => Alpha(c, row) > 0.5f);
        var rows = Enumerable.Range(0, t.height).Where(r => Width(r) > 0).ToArray();
        Assert.True(Width(rows[0]) < Width(rows[^1]) / 3, "the top of the arrow is not a point");
    }
}
