using BenchmarkDotNet.Attributes;
using Kesma.Desktop.Rendering;
using Kesma.Platform.Hosting;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Bench;

/// <summary>
/// A HUD counter that shows a new number every frame: the label takes the number into its own buffer and
/// the window's text cache re-encodes it into its native bytes. Both columns of allocation must read zero.
/// </summary>
[MemoryDiagnoser]
public class TextLabelBenchmarks
{
    GameHost host = null!;
    TextLabel label = null!;
    TextCache cache = null!;
    int number = 1000;

    /// <summary>Ticks the counter in its own update, as a resource counter or a timer does.</summary>
    sealed class Ticker : Behaviour
    {
        public TextLabel label = null!;
        int count;

        protected override void OnUpdate() => label.SetNumber(++count);
    }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Open("counter", s =>
        {
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>();
            var o = s.Object("counter", parent: canvas);
            o.AddComponent<RectTransform>();
            label = o.AddComponent<TextLabel>();
            label.prefix = "LEVEL ";
            o.AddComponent<Ticker>().label = label;
        });
        cache = new TextCache();
        host.StepFrames(120, 1.0 / 60.0);
        for (int i = 0; i < 100; i++) Change();
    }

    /// <summary>The way it went before: the number made into a new string every change.</summary>
    [Benchmark(Baseline = true)]
    public unsafe long ChangeThroughAString()
    {
        label.text = (++number).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return (long)cache.For(label.shownText, label.textVersion);
    }

    /// <summary>A new number and its bytes for drawing, without the rest of the frame.</summary>
    [Benchmark]
    public unsafe long Change()
    {
        label.SetNumber(++number);
        return (long)cache.For(label.shownText, label.textVersion);
    }

    /// <summary>A whole headless frame in which the counter's own update changes it, then its bytes for drawing.</summary>
    [Benchmark]
    public unsafe long FrameWithCounter()
    {
        host.Step(1.0 / 60.0);
        return (long)cache.For(label.shownText, label.textVersion);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        cache.Dispose();
        host.Dispose();
    }
}
