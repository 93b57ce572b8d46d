/*
 * Times what the player sees when a counter gains resources: the colour flash and icon punch of a
 * plain gain, the single icon of a popped gain, and the many icons of a scattered one. Each test
 * takes a running economy scene from Started, triggers a gain on one counter and then steps the
 * host frame by frame, so elapsed time is a count of frames. Flying icons are observed as extra
 * children of the counter, which has two children of its own at rest.
 */
using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Testing;
using static Kesma.Game.Tests.Economy.EconomyScene;

namespace Kesma.Game.Tests.Economy;

/// <summary>The counters' flights and feedback, timed in frames of 1/60 s.</summary>
[Collection("Serial")]
public sealed class CounterAnimationTests
{
    const double frame = 1.0 / 60.0;

    static TestHost Started()
    {
        // Three frames let the scene settle before a gain; the popped-gain test subtracts the same
        // three from the frame count, so the two must change together.
        var t = TestHost.Start(Build);
        t.Step(3);
        return t;
    }

    [Fact]
    public void A_gain_flashes_the_number_green_and_punches_the_icon_in_and_back_with_a_spring()
    {
        using var t = Started();
        var gold = Counter(ResourceType.Gold);
        var icon = gold.resourceIcon.transform;
        gold.AddResource(1);
        Assert.Equal(Color.green, gold.resourceCountText.color);
        Assert.Equal(Vector3.One, icon.localScale);

        t.Step(3); // 0.05 s in
        Assert.Equal(0.55f, icon.localScale.X, 4);
        // The largest scale is kept along the way because the end value of 1 alone could not show
        // that the spring went past it.
        float largest = 0f;
        for (int i = 0; i < 12; i++) // 0.2 s back out
        {
            t.Step();
            largest = MathF.Max(largest, icon.localScale.X);
        }
        Assert.Equal(1f, icon.localScale.X, 4);
        Assert.True(largest > 1.05f, $"the spring overshoots (largest {largest})");

        // 3 + 12 + 15 frames make 30, which is the 0.5 s of the colour.
        t.Step(15); // the colour's 0.5 s
        Assert.Equal(Color.white, gold.resourceCountText.color);
    }

    [Fact]
    public void A_popped_gain_arrives_0_7_seconds_later_and_its_icon_goes_after_2_seconds()
    {
        using var t = Started();
        var gold = Counter(ResourceType.Gold);
        gold.AddResource(5, new Vector3(1, 0, 1));
        Assert.Equal(3, gold.transform.childCount);
        // Children 0 and 1 are the icon and the number that the scene built; the flying copy is
        // appended at index 2.
        var clone = gold.transform.GetChild(2).sceneObject;
        var expected = CameraPoint(new Vector3(1, 0, 1));
        var placed = clone.GetComponent<Kesma.Platform.Interface.RectTransform>()!.position;
        Assert.Equal(expected.X, placed.X, 2);
        Assert.Equal(expected.Y, placed.Y, 2);

        int frames = t.StepUntil(() => gold.GetResource() == 5);
        Assert.Equal(42, frames); // 0.6 s delay and a 0.1 s shrink
        Assert.Equal(0f, clone.transform.localScale.X, 4);
        t.StepUntil(() => clone.IsDestroyed);
        // Time.frameCount less the three start-up frames counts from the gain: 2 s is 120 frames,
        // with one frame of slack either way.
        Assert.InRange(Time.frameCount - 3, 119, 121);
    }

    [Fact]
    public void A_scattered_gain_lands_in_steps_between_1_1_and_1_3_seconds()
    {
        using var t = Started();
        var lumber = Counter(ResourceType.Lumber2);
        var landings = new List<(double at, int old, int now)>();
        double start = Time.gameTimeAsDouble;
        lumber.ResourceChangedEvent += (old, now) => landings.Add((Time.gameTimeAsDouble - start, old, now));

        lumber.AddScatteredResource(20, new Vector3(0, 0, 2), 2);
        // Two children of the counter itself and one for each of the 20 icons.
        Assert.Equal(22, lumber.transform.childCount);
        t.StepSeconds(1.5);

        Assert.Equal(20, landings.Count);
        // Each landing adds the amount per icon, so 20 landings of 2 end at 40.
        Assert.All(landings, l => Assert.Equal(2, l.now - l.old));
        Assert.Equal(40, lumber.GetResource());
        Assert.True(landings[0].at >= 1.1 - 1e-6, $"first landing at {landings[0].at}");
        Assert.True(landings[^1].at <= 1.3 + 1e-6, $"last landing at {landings[^1].at}");
        // Each icon goes 2 s after its fly-in began, so the last ones by 2.6 s.
        t.StepSeconds(1.2);
        Assert.Equal(2, lumber.transform.childCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_scatter_of_no_icons_does_nothing(int icons)
    {
        using var t = Started();
        var lumber = Counter(ResourceType.Lumber1);
        lumber.AddScatteredResource(icons, Vector3.Zero, 5);
        // Only the icon and the number remain, so no flying copy was made.
        Assert.Equal(2, lumber.transform.childCount);
        t.StepSeconds(2);
        Assert.Equal(0, lumber.GetResource());
    }

    static Vector2 CameraPoint(Vector3 world)
    {
        var p = Kesma.Game.Framework.CameraManager.instance.mainCam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
