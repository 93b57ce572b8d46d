using Kesma.Game.Services;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Tests.Services;

public sealed class ScrollButtonTests
{
    [Theory]
    [InlineData(0.5f, 0.2f, 0.7f)]
    [InlineData(0.5f, -0.2f, 0.3f)]
    // A step past an end: the bar clamps to its range, so it stays at the end.
    [InlineData(0.9f, 0.2f, 1f)]
    [InlineData(1f, 0.25f, 1f)]
    [InlineData(0.1f, -0.3f, 0f)]
    [InlineData(0f, -0.25f, 0f)]
    public void A_press_moves_the_bar_by_its_step_and_a_step_past_an_end_leaves_it_at_that_end(float start, float step, float expected)
    {
        var bar = new SceneObject("bar").AddComponent<ScrollBar>();
        bar.value = start;
        var button = new SceneObject("arrow").AddComponent<ScrollButton>();
        button.scrollbar = bar;
        button.scrollValue = step;
        button.AddToScrollValue();
        Assert.Equal(expected, bar.value, 5);
    }
}
