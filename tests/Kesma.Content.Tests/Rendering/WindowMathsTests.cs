using System.Numerics;
using Kesma.Desktop.Window;

namespace Kesma.Content.Tests.Rendering;

public sealed class WindowMathsTests
{
    [Theory]
    [InlineData(0f, 0f, 1280, 720, 1280, 720, 0f, 720f)]        // top-left corner is y = height from the bottom
    [InlineData(100f, 700f, 1280, 720, 1280, 720, 100f, 20f)]
    [InlineData(100f, 100f, 1280, 720, 2560, 1440, 200f, 1240f)] // HiDPI: two pixels per point
    public void The_mouse_becomes_a_finger_in_pixels_from_the_bottom_left(float mx, float my, int sw, int sh, int rw, int rh, float fx, float fy)
    {
        Assert.Equal(new Vector2(fx, fy), WindowMaths.MouseToFingerPixels(new Vector2(mx, my), sw, sh, rw, rh));
    }

    [Theory]
    [InlineData(999, null, 999)]
    [InlineData(999, 60, 60)]   // the player's cap bounds what the game asks
    [InlineData(30, 60, 30)]    // and never raises it
    [InlineData(0, 144, 144)]   // "no limit" still obeys the cap
    [InlineData(-1, null, 0)]
    [InlineData(60, 0, 60)]     // a cap of 0 is no cap
    public void The_frame_rate_is_the_games_wish_under_the_players_cap(int target, int? cap, int expected)
    {
        Assert.Equal(expected, WindowMaths.TargetFrameRate(target, cap));
    }
}
