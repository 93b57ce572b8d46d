/*
 * Writes display settings into the game's key-value store, runs the real game twice on that data
 * folder, and checks the start line in the log and the size of the screenshot. The first run must
 * follow the store, the second its command-line switches, and afterwards the store must still hold
 * the first values. Both runs append to one log, which is why the last start line is the one read.
 */
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Kesma.Content.Tests.Window;

/// <summary>The stored window settings at the real window's start under Xvfb, and the command line over them.</summary>
[Collection("Serial")]
public sealed class WindowSettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "kesma-window-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after their store is disposed,
        // so the pools are emptied before the folder is deleted.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>The start line the last run wrote to the log.</summary>
    string LastStartLine() => File.ReadAllLines(Path.Combine(folder, "kesma.log")).Last(l => l.Contains(" started: "));

    (bool fullscreen, int msaa, int cap) Stored()
    {
        // Loads through DisplaySettings, so the check sees the values as that class reads them and
        // not as raw keys.
        using var store = KeyValueStore.Open(Path.Combine(folder, KeyValueStore.fileName));
        var s = DisplaySettings.Load(store);
        return (s.fullscreen, s.multisampling, s.frameCap);
    }

    static (int width, int height) PngSize(string path)
    {
        var head = new byte[24];
        using (var f = File.OpenRead(path)) f.ReadExactly(head);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    [Fact]
    public async Task A_window_opens_with_the_stored_settings_and_the_command_line_overrides_them_for_its_run_only()
    {
        if (XvfbScript.missingTools is { } missing)
        {
            Console.WriteLine($"SKIPPED: {missing}; the window's settings were not checked.");
            return;
        }
        Directory.CreateDirectory(folder);
        using (var store = KeyValueStore.Open(Path.Combine(folder, KeyValueStore.fileName)))
        {
            store.SetInt(DisplaySettings.fullscreenKey, 1);
            store.SetInt(DisplaySettings.multisamplingKey, 0);
            store.SetInt(DisplaySettings.frameCapKey, 144);
        }
        // Lets go of the database file here before another process, the game, opens it.
        SqliteConnection.ClearAllPools();
        var shot = Path.Combine(folder, "shot.png");

        // The 800x600 request is there to lose: with fullscreen stored, the picture must come out
        // at the screen's 1280x720.
        await GameShot.Run(shot, folder, "1280x720", "--stage", "1", "--frames", "10", "--window", "800x600");
        Assert.Contains("multisampling 0x, fullscreen, frame cap 144,", LastStartLine());
        Assert.Equal((1280, 720), PngSize(shot)); // the screen's size, as a fullscreen picture is

        // Each of the three stored values is contradicted by a switch, so a value leaking from the
        // store would show in the start line.
        await GameShot.Run(shot, folder, "1280x720", "--stage", "1", "--frames", "10", "--window", "800x600", "--windowed", "--msaa", "4", "--fps-cap", "30")
            ;
        Assert.Contains("window 800x600, multisampling 4x, windowed, frame cap 30,", LastStartLine());
        Assert.Equal((800, 600), PngSize(shot));
        // Still the values stored at the beginning: the overriding run must not have saved
        // windowed, 4 or 30.
        Assert.Equal((true, 0, 144), Stored());
    }
}
