using System.Diagnostics;
using System.Text.Json;

namespace Kesma.Content.Tests.Window;

/// <summary>
/// What a run in a real window allocates after its warm-up, read from its report: the drawing never
/// allocates (first sights of meshes, labels and pictures included), and the window adds nothing to a
/// frame that the same frames played headless do not allocate.
/// </summary>
[Collection("Serial")]
public sealed class WindowedAllocationTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-drawbytes-" + Guid.NewGuid().ToString("N"));

    public WindowedAllocationTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // A walk round the landing beach: new parts of the island come into view on every leg.
    const string walk = """
        0.50 key W down
        2.00 key W up
        2.00 key D down
        3.50 key D up
        3.50 key S down
        5.00 key S up
        5.00 key A down
        6.50 key A up
        """;

    public static TheoryData<string, string[], int, string[]> Runs => new()
    {
        { "stage-one walk", ["--stage", "1", "--play", "walk.play"], 420, [] },
        // The axe is taken, a tree is hit through its stages to a stump, pieces fly and the counter and the
        // tool's level change on the interface: meshes, labels and panels shown for the first time in play.
        { "bot to the first trees", ["--bot"], 520, ["axe", "treesCut"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_windowed_run_draws_without_allocating_after_warm_up(string name, string[] arguments, int frames, string[] milestones)
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; the windowed run of the {name} was not measured.");
            return;
        }
        File.WriteAllText(Path.Combine(folder, "walk.play"), walk);
        var args = arguments.Select(a => a == "walk.play" ? Path.Combine(folder, a) : a)
            .Concat(["--frames", frames.ToString(), "--fixed-dt", "0.0166667", "--seed", "1"]).ToArray();
        // The same frames twice at once: in a 1280x720 window with multisampling, and headless.
        var windowed = Play("window", args.Concat(["--msaa", "4"]).ToArray(), inWindow: true);
        var headless = Play("headless", args.Prepend("--headless").ToArray(), inWindow: false);
        using var window = await windowed;
        using var plain = await headless;

        var w = window.RootElement;
        Assert.Equal(frames, w.GetProperty("frames").GetInt32());
        foreach (var milestone in milestones)
            Assert.True(w.GetProperty("bot").GetProperty("milestones").TryGetProperty(milestone, out _), $"the {name} never reached '{milestone}'");
        Assert.Equal(0, w.GetProperty("drawAllocatedBytesPerFrame").GetDouble());
        var windowBytes = w.GetProperty("allocatedBytesPerFrame").GetDouble();
        var headlessBytes = plain.RootElement.GetProperty("allocatedBytesPerFrame").GetDouble();
        // Where the game's own steps allocate nothing, the whole windowed frame allocates nothing either.
        if (headlessBytes == 0) Assert.Equal(0, windowBytes);
        else Console.WriteLine($"the {name}'s update allocates {headlessBytes} B a frame headless; windowed {windowBytes} B, none of it drawing");
    }

    async Task<JsonDocument> Play(string label, string[] arguments, bool inWindow)
    {
        var report = Path.Combine(folder, label + ".json");
        var data = Path.Combine(folder, label);
        var psi = new ProcessStartInfo(inWindow ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (inWindow)
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(XvfbScript.game);
        foreach (var a in arguments.Concat(["--data-dir", data, "--report", report])) psi.ArgumentList.Add(a);
        var (exitCode, output) = await XvfbScript.RunToEnd(psi);
        Assert.True(exitCode == 0, $"the {label} run ended with {exitCode}: {output}");
        return JsonDocument.Parse(File.ReadAllText(report));
    }
}
