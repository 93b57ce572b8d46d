using Kesma.Desktop.Window;

namespace Kesma.Content.Tests.Window;

public sealed class KeyLatchTests
{
    // One key over several frames. Each window report is the number of presses queued since the last
    // frame and whether the key is held now ("1u": pressed and already up again). Each answer is what the
    // game sees that frame: P pressed (now held), R released, H held on, "." up.
    [Theory]
    [InlineData("1d 0d 0d 0u 0u", "P H H R .")]           // an ordinary press and hold
    [InlineData("1u 0u 0u", "P R .")]                     // a tap between two frames is not lost
    [InlineData("1u 1u 0u 0u", "P R P R")]                // taps in two frames running: each is a press
    [InlineData("2u 0u 0u 0u 0u", "P R P R .")]           // two taps inside one frame: two presses, one after the other
    [InlineData("1d 1d 0d 0u", "P R P R")]                // lifted and pressed again inside a frame: it lifts first
    [InlineData("0d 0d 0u", "P H R")]                     // held without a queued press (a full queue): still a press
    [InlineData("1u 0d 0d 0u", "P R P R")]                // a tap, then held
    public void Every_press_reaches_the_game_and_a_tap_is_down_for_one_frame(string reports, string expected)
    {
        var latch = new KeyLatch(2);
        var seen = new List<string>();
        foreach (var report in reports.Split(' '))
        {
            latch.Update([report[0] - '0', 0], [report[1] == 'd', false]);
            seen.Add(latch.WasPressed(0) ? "P" : latch.WasReleased(0) ? "R" : latch.IsHeld(0) ? "H" : ".");
            Assert.False(latch.WasPressed(0) && !latch.IsHeld(0), "a press shows the key held in its frame");
            Assert.False(latch.WasPressed(1) || latch.WasReleased(1) || latch.IsHeld(1), "keys never leak into each other");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}
