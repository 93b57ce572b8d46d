/*
 * Passes a TextLabel's shown text and version to TextCache.For and reads the returned bytes back
 * as a string. One test checks when the bytes and the measured size are renewed, the other that a
 * changing counter costs no managed memory.
 */
using System.Runtime.InteropServices;
using Kesma.Desktop.Rendering;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Tests.Rendering;

/// <summary>The bytes the window draws a label from: made again only when the label's text changes.</summary>
[Collection("Serial")]
public sealed unsafe class TextCacheTests
{
    /// <summary>
    /// Reads up to the terminating zero and makes a new string, so it must stay outside the stretch
    /// where allocations are counted.
    /// </summary>
    static string Read(sbyte* p) => Marshal.PtrToStringUTF8((IntPtr)p)!;

    [Fact]
    public void The_bytes_follow_the_label_and_are_made_again_only_when_its_text_changes()
    {
        var label = new SceneObject("counter").AddComponent<TextLabel>();
        label.prefix = "LEVEL ";
        using var cache = new TextCache();
        label.SetNumber(3);
        Assert.Equal("LEVEL 3", Read(cache.For(label.shownText, label.textVersion)));
        // Any recognisable number would do: it survives as long as the text stands, and a new text
        // resets it to -1.
        cache.measuredSize = 48;
        label.SetNumber(3);
        cache.For(label.shownText, label.textVersion);
        Assert.Equal(48, cache.measuredSize); // the same text: the layout stands
        label.text = "Ünïcode ✓";
        Assert.Equal("Ünïcode ✓", Read(cache.For(label.shownText, label.textVersion)));
        Assert.Equal(-1, cache.measuredSize);
    }

    [Fact]
    public void A_counter_drawn_with_a_new_number_every_frame_allocates_nothing()
    {
        var label = new SceneObject("counter").AddComponent<TextLabel>();
        label.suffix = " coins";
        using var cache = new TextCache();
        // These rounds come before the count starts, so one-time costs are not charged to the loop
        // below.
        for (int i = 0; i < 100; i++)
        {
            label.SetNumber(i);
            cache.For(label.shownText, label.textVersion);
        }
        // Adding up the pointers keeps each call's result in use.
        long sink = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            label.SetNumber(1_000_000 + i);
            sink += (long)cache.For(label.shownText, label.textVersion);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1009999 coins", Read(cache.For(label.shownText, label.textVersion)));
        Assert.NotEqual(0, sink);
    }
}
