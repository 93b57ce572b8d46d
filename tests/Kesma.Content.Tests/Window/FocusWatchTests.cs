/*
 * Feeds FocusWatch a row of focus states, one Update per entry, and compares the Change returned
 * for each. Focus gained for the first time gives None, as in the last row: only a gain after a
 * pause is a Resume.
 */
using Kesma.Desktop.Window;
using C = Kesma.Desktop.Window.FocusWatch.Change;

namespace Kesma.Content.Tests.Window;

public sealed class FocusWatchTests
{
    [Theory]
    [InlineData(false, new[] { true, false, false, true, true }, new[] { C.None, C.Pause, C.None, C.Resume, C.None })]
    [InlineData(false, new[] { false, false, false }, new[] { C.None, C.None, C.None })]          // never focused: runs on
    [InlineData(true, new[] { true, false, true }, new[] { C.None, C.None, C.None })]             // scripted runs never pause
    [InlineData(false, new[] { false, true, false, true }, new[] { C.None, C.None, C.Pause, C.Resume })]
    public void Only_a_real_loss_of_focus_pauses_and_regaining_it_resumes(bool neverPause, bool[] focus, C[] expected)
    {
        var watch = new FocusWatch(neverPause);
        // ToArray runs the updates in array order on the one watch, whose state carries from entry
        // to entry.
        Assert.Equal(expected, focus.Select(watch.Update).ToArray());
    }
}
