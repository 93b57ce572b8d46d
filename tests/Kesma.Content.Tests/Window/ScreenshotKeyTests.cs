using System.Diagnostics;

namespace Kesma.Content.Tests.Window;

/// <summary>The screenshot key in a real window under Xvfb, pressed through xdotool.</summary>
[Collection("Serial")]
public sealed class ScreenshotKeyTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-f2-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static bool Has(string tool) =>
        Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    [Fact]
    public void F2_saves_a_picture_into_the_data_folder()
    {
        if (!Has("xvfb-run") || !Has("xdotool"))
        {
            Console.WriteLine("SKIPPED: xvfb-run or xdotool is not installed (apt-get install xvfb xauth xdotool); F2 was not checked.");
            return;
        }
        var exe = Path.Combine(AppContext.BaseDirectory, "kesma-islands.dll");
        var script = Path.Combine(Path.GetTempPath(), $"kesma-f2-{Guid.NewGuid():N}.sh");
        File.WriteAllText(script, $"""
            #!/bin/bash
            dotnet "{exe}" --scene look-book --frames 2000 --data-dir "{folder}" &
            game=$!
            for i in $(seq 1 100); do
              wid=$(xdotool search --name "Kesma Islands" 2>/dev/null | head -1)
              [ -n "$wid" ] && break
              sleep 0.1
            done
            # The window may still be loading its first scene: press again until a picture appears.
            for i in $(seq 1 20); do
              xdotool windowfocus --sync "$wid" >/dev/null 2>&1
              xdotool key --window "$wid" F2
              sleep 0.5
              ls "{folder}"/kesma-*.png >/dev/null 2>&1 && break
            done
            kill $game 2>/dev/null
            wait $game 2>/dev/null
            exit 0
            """);
        try
        {
            var start = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", script }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the window run did not end");
        }
        finally
        {
            File.Delete(script);
        }
        var shots = Directory.Exists(folder) ? Directory.GetFiles(folder, "kesma-*.png") : Array.Empty<string>();
        Assert.NotEmpty(shots);
        Assert.All(shots, s => Assert.True(new FileInfo(s).Length > 10_000, $"{s} is too small to be a picture"));
    }
}
