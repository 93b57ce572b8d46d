using Kesma.Desktop.Cli;
using Microsoft.Data.Sqlite;

namespace Kesma.Content.Tests.Window;

/// <summary>The record of what a windowed start compiled, kept in the data folder for the next start.</summary>
[Collection("Serial")]
public sealed class JitProfileTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-jit-profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_windowed_start_leaves_its_record_and_a_damaged_record_does_not_stop_the_next_start()
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; the start's record was not checked.");
            return;
        }
        var shot = Path.Combine(folder, "shot.png");
        var record = Path.Combine(folder, GameSession.jitProfileFileName);

        await GameShot.Run(shot, folder, "640x360", "--stage", "1", "--frames", "3", "--window", "640x360");
        Assert.True(new FileInfo(record).Length > 0, "the first start left no record of what it compiled");

        // Half a record, as a start killed while the runtime wrote it would leave, then plain noise.
        var whole = File.ReadAllBytes(record);
        foreach (var damaged in new[] { whole[..(whole.Length / 2)], Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray() })
        {
            File.WriteAllBytes(record, damaged);
            File.Delete(shot);
            await GameShot.Run(shot, folder, "640x360", "--stage", "1", "--frames", "3", "--window", "640x360");
            Assert.True(File.Exists(shot));
        }
    }
}
