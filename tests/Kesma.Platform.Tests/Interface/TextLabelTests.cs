/*
 * Checks how a text label composes numbers and times with its prefix and suffix, when its version
 * changes, and that updating it makes no garbage. Most tests work on a bare label from the Label
 * helper, with no host running; the cloning test starts one. The version is compared for equality
 * alone, so its actual values and step size are free to change.
 */
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Interface;

[Collection("Serial")]
public sealed class TextLabelTests
{
    static TextLabel Label(string prefix = "", string suffix = "")
    {
        var l = new SceneObject("label").AddComponent<TextLabel>();
        l.prefix = prefix;
        l.suffix = suffix;
        return l;
    }

    [Theory]
    [InlineData("", "", 1250, "1250")]
    [InlineData("LEVEL ", "", 3, "LEVEL 3")]
    [InlineData("", " / 10", -7, "-7 / 10")]
    [InlineData("x", "", int.MinValue, "x-2147483648")]
    [InlineData("A long prefix that does not fit the first buffer: ", "!", 42, "A long prefix that does not fit the first buffer: 42!")]
    public void A_number_is_shown_between_the_prefix_and_the_suffix(string prefix, string suffix, int value, string shown)
    {
        var l = Label(prefix, suffix);
        l.SetNumber(value);
        Assert.Equal(shown, l.shownText.ToString());
        // The same characters must come out of both views, the buffer and the string.
        Assert.Equal(shown, l.text);
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(65, "1:05")]
    [InlineData(600, "10:00")]
    [InlineData(-3, "0:00")]
    public void A_time_is_shown_as_minutes_and_two_digit_seconds(int seconds, string shown)
    {
        var l = Label("TIME ");
        // The prefix applies to times as well. 65 seconds split into 1 minute and 5 seconds,
        // padded to 1:05, and a negative time shows as zero.
        l.SetTime(seconds);
        Assert.Equal("TIME " + shown, l.text);
    }

    [Fact]
    public void The_version_moves_on_only_when_the_shown_text_changes()
    {
        var l = Label("LEVEL ");
        var v0 = l.textVersion;
        l.SetNumber(3);
        var v1 = l.textVersion;
        Assert.NotEqual(v0, v1);
        l.SetNumber(3);
        l.text = "LEVEL 3"; // the same characters, set as text
        Assert.Equal(v1, l.textVersion);
        l.SetNumber(4);
        Assert.NotEqual(v1, l.textVersion);
        l.text = "DONE";
        Assert.Equal("DONE", l.shownText.ToString());
        var v2 = l.textVersion;
        l.SetNumber(4); // back to the number after plain text: a change again
        Assert.NotEqual(v2, l.textVersion);
        Assert.NotEqual(Label().textVersion, Label().textVersion); // never shared between labels
    }

    [Fact]
    public void A_counter_that_changes_every_frame_allocates_nothing()
    {
        var l = Label("", " coins");
        // Warms the label up before the baseline is read, so that first-use costs stay out of the
        // measurement.
        for (int i = 0; i < 100; i++) l.SetNumber(i);
        int sink = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            // Number and time alternate, so the text really changes on each call and the
            // unchanged-text case cannot hide an allocation.
            l.SetNumber(i * 37);
            l.SetTime(i);
            // Reading the text and version belongs to the measured work, and using the results
            // keeps it from being dropped.
            sink += l.shownText.Length + l.textVersion;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sink != 0);
    }

    [Fact]
    public void A_clone_of_a_template_label_starts_from_the_designer_text()
    {
        using var t = TestHost.Start(s =>
        {
            s.Object("canvas").AddComponent<Canvas>();
        });
        var template = new SceneObject("template");
        var label = template.AddComponent<TextLabel>();
        label.text = "READY";
        label.prefix = "x";
        var clone = SceneObject.Instantiate(template).GetComponent<TextLabel>()!;
        Assert.Equal(("READY", "x"), (clone.text, clone.prefix));
        // Equal text does not mean equal version: a version identifies one label's text, so the
        // clone needs its own.
        Assert.NotEqual(label.textVersion, clone.textVersion);
    }
}
