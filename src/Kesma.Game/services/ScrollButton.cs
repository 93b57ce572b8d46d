using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Services;

/// <summary>An arrow button of a list: each press moves the list's scroll bar by a fixed step.</summary>
public sealed class ScrollButton : Component
{
    /// <summary>The step, in scroll-bar units (the whole range is 0 to 1); negative moves towards the start.</summary>
    [Designer] public float scrollValue;

    [Designer] public ScrollBar scrollbar = null!;

    public void AddToScrollValue()
    {
        scrollbar.value += scrollValue;
        // Just inside the ends, for a bar that lets its value run past them.
        if (scrollbar.value < 0f) scrollbar.value = 0.01f;
        else if (scrollbar.value > 1f) scrollbar.value = 0.99f;
    }
}
