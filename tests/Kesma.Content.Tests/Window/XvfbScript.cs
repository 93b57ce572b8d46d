using System.Diagnostics;

namespace Kesma.Content.Tests.Window;

/// <summary>Runs a bash script inside its own Xvfb server, so a test can drive the real window with xdotool.</summary>
static class XvfbScript
{
    public static string game => Path.Combine(AppContext.BaseDirectory, "kesma-islands.dll");

    /// <summary>Why the window cannot be driven here, or null when it can.</summary>
    public static string? missingTools =>
        Has("xvfb-run") && Has("xdotool") ? null : "xvfb-run or xdotool is not installed (apt-get install xvfb xauth xdotool)";

    static bool Has(string tool) =>
        Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>The shell lines that start the game with these arguments and wait for its window: $game and $wid.</summary>
    public static string StartGame(string arguments) => $"""
        dotnet "{game}" {arguments} &
        game=$!
        for i in $(seq 1 100); do
          wid=$(xdotool search --name "Kesma Islands" 2>/dev/null | head -1)
          [ -n "$wid" ] && break
          sleep 0.1
        done
        """;

    public const string StopGame = """
        kill $game 2>/dev/null
        wait $game 2>/dev/null
        """;

    /// <summary>Runs a game process to its end, at most two minutes, and gives its exit code and all it printed.</summary>
    public static async Task<(int exitCode, string output)> RunToEnd(ProcessStartInfo start)
    {
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(limit.Token);
        return (p.ExitCode, await stderr + await stdout);
    }

    public static void Run(string body)
    {
        var script = Path.Combine(Path.GetTempPath(), $"kesma-window-{Guid.NewGuid():N}.sh");
        File.WriteAllText(script, "#!/bin/bash\n" + body + "\nexit 0\n");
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
    }
}
