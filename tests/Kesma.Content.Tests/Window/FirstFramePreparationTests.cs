namespace Kesma.Content.Tests.Window;

/// <summary>
/// A window's first frame is partly worked out ahead on the thread that built the stage (the static merge, the
/// vertices packed for upload): the pictures it draws must be the ones it draws doing all of that itself, at the
/// first frame and once the stage has played a while.
/// </summary>
[Collection("Serial")]
public sealed class FirstFramePreparationTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-prepared-" + Guid.NewGuid().ToString("N"));

    public FirstFramePreparationTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(120)]
    public async Task Stage_one_looks_the_same_to_the_byte_whether_its_first_frame_was_prepared_ahead_or_not(int frames)
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; the prepared first frame was not compared.");
            return;
        }
        string[] args = ["--stage", "1", "--frames", frames.ToString(), "--seed", "1", "--fixed-dt", "0.0166667", "--window", "1280x720"];
        var ahead = Path.Combine(folder, "ahead.png");
        var alone = Path.Combine(folder, "alone.png");
        await Task.WhenAll(
            GameShot.Run(ahead, Path.Combine(folder, "ahead"), "1280x720", args),
            GameShot.RunWith(new Dictionary<string, string> { ["KESMA_NO_DRAW_PREPARATION"] = "1" }, alone, Path.Combine(folder, "alone"), "1280x720", args));
        var a = File.ReadAllBytes(ahead);
        var b = File.ReadAllBytes(alone);
        Assert.True(a.Length > 10_000, $"the picture is only {a.Length} bytes");
        Assert.True(a.AsSpan().SequenceEqual(b), $"frame {frames} differs: {a.Length} bytes prepared ahead, {b.Length} drawn alone");
    }
}
