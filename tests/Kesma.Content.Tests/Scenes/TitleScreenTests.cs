/*
 * Checks the texts shown over stage one before play starts: that the hint keeps clear of joystick
 * and character, that the labels spring in, and that the first tap removes them without a fade.
 * Labels are found by object name and sampled frame by frame through their font size and through
 * Shown, which combines a label's own alpha with that of its panels. Each test starts its own
 * host, steps past or through the entrance animation, and only then judges.
 */
using System.Numerics;
using Kesma.Content.Scenes;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

/// <summary>Stage one before the first tap: what a new player reads, and how it leaves.</summary>
[Collection("Serial")]
public sealed class TitleScreenTests
{
    static TextLabel Label(string name) => SceneManager.Find(name)!.GetComponent<TextLabel>()!;

    /// <summary>What the player sees of a label: its colour's alpha through every panel above it.</summary>
    static float Shown(TextLabel label) => label.color.a * PanelGroup.EffectiveAlpha(label.sceneObject);

    /// <summary>
    /// Edges that merely touch do not count as overlapping: spans 0 to 10 and 10 to 20 are clear of
    /// each other.
    /// </summary>
    static bool Overlap(Rect a, Rect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void Tap_to_start_sits_clear_of_the_resting_joystick_and_the_character_in_every_window_shape(int width, int height)
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.host.SetScreenSize(width, height);
        // The size is changed after the start, so frames must pass for the layout to follow and
        // the labels to reach full size before anything is measured.
        t.Step(60);

        var hint = Label("tap-to-start");
        var text = hint.rectTransform.screenRect;
        // The words themselves, not the whole box they are centred in: about 0.6 of the size per letter.
        var words = hint.text.Length * hint.fontSize * 0.6f * hint.rectTransform.canvas!.scaleFactor;
        // Centres the estimated width in the box: 12 letters at size 50 and scale 1 come to 360,
        // so a box 600 wide leaves 120 on each side.
        var wordsRect = new Rect(text.x + (text.width - words) / 2f, text.y, words, text.height);
        var cradle = JoystickManager.instance.cradle.screenRect;
        Assert.False(Overlap(wordsRect, cradle), $"'TAP TO START' at {wordsRect} covers the joystick at {cradle}");

        var feet = CameraManager.instance.mainCam.WorldToScreenPoint(AgentMover.instance.transform.position);
        var head = CameraManager.instance.mainCam.WorldToScreenPoint(AgentMover.instance.transform.position + new Vector3(0, 1.8f, 0));
        // Screen Y grows upwards here, so the top of the words has to lie below the lower of the
        // two projected points.
        Assert.True(wordsRect.y + wordsRect.height < MathF.Min(feet.Y, head.Y), $"'TAP TO START' at {wordsRect} covers the character ({feet.Y}..{head.Y})");
        Assert.True(wordsRect.y > 0 && wordsRect.x >= 0 && wordsRect.x + wordsRect.width <= width, $"'TAP TO START' at {wordsRect} leaves the screen");
    }

    [Fact]
    public void The_labels_pop_in_with_an_overshoot_and_settle_at_their_size()
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        var level = Label("level-label");
        var designed = SceneManager.Find("title-labels")!.GetComponent<TitleLabels>()!;
        var sizes = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            t.Step();
            sizes.Add(level.fontSize);
        }

        // The settled size is 120: the first frame must be under half of that, the peak above
        // 124.8, and the last frame back at 120.
        Assert.True(sizes[0] < 60f, $"the first frame shows it at {sizes[0]} already");
        Assert.True(sizes.Max() > 120f * 1.04f, $"no bounce: it peaked at {sizes.Max()}");
        Assert.Equal(120f, sizes[^1], 2);
        Assert.True(designed.isShowing);
    }

    [Fact]
    public void On_the_first_tap_the_labels_leave_quickly_and_never_draw_half_faded()
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(90);
        var labels = new[] { Label("level-label"), Label("tap-to-start") };
        Assert.All(labels, l => Assert.Equal(1f, Shown(l)));

        t.FingerDown(t.Pixels(0.5f, 0.5f));
        t.Step();
        t.FingerUp();
        var shownFrames = 0;
        for (int i = 0; i < 60; i++)
        {
            t.Step();
            // Outlined text drawn at part opacity stacks its outline darker than its fill: only whole or nothing.
            foreach (var l in labels) Assert.True(Shown(l) is 0f or 1f, $"'{l.text}' drawn at {Shown(l)} opacity");
            if (labels.Any(l => Shown(l) > 0f)) shownFrames++;
        }

        Assert.True(GameManager.instance.isLevelActive);
        // At 60 frames a second the labels may linger for 0.3 s at most, yet must still show in at
        // least one frame after the release.
        Assert.InRange(shownFrames, 1, 18);
    }
}
