/*
 * Checks how DataFolder claims a folder for one running game and clears up after runs that were
 * killed. Ownership of leftovers is read from the process id in their names, so the tests build
 * names with the id of this live process and with one that cannot exist. The work happens inside a
 * scratch folder that Dispose removes.
 */
using Kesma.Platform.Storage;

namespace Kesma.Platform.Tests.Storage;

/// <summary>One game per data folder, and what killed runs leave behind.</summary>
[Collection("Serial")]
public sealed class DataFolderClaimTests : IDisposable
{
    // Process ids never reach 2^31 - 1, so this one is always gone.
    static readonly string gonePid = int.MaxValue.ToString();

    readonly TemporaryDataFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    [Fact]
    public void A_folder_held_by_a_running_game_is_refused_in_one_line_until_it_lets_go()
    {
        string wanted = Path.Join(scratch.folder.path, "player");
        var first = DataFolder.Open(wanted);

        var refused = Assert.Throws<DataFolderException>(() => DataFolder.Open(wanted));
        Assert.Contains("in use", refused.Message);
        Assert.Contains($"'{wanted}'", refused.Message);
        Assert.DoesNotContain('\n', refused.Message);

        // The refusal must end with the claim: once the holder is disposed, the same path opens
        // again in the same process.
        first.Dispose();
        DataFolder.Open(wanted).Dispose();
    }

    [Fact]
    public void Temporary_and_probe_files_of_stopped_runs_are_removed_at_start_and_live_ones_kept()
    {
        string wanted = Path.Join(scratch.folder.path, "player");
        Directory.CreateDirectory(wanted);
        // The first name carries no process id and is removed as well; the other two name a
        // process that is gone.
        string[] leftovers =
        [
            "stage.kesma.tmp",
            $"stage.kesma.{gonePid}-1.tmp",
            $".write-probe-{gonePid}",
        ];
        // Kept for three reasons: the id belongs to a running process, the file is the real one,
        // or .tmp stands in the middle of the name and not at its end.
        string[] kept =
        [
            $"stage.kesma.{Environment.ProcessId}-7.tmp",
            "stage.kesma",
            "notes.tmp.txt",
        ];
        foreach (string name in leftovers.Concat(kept)) File.WriteAllText(Path.Join(wanted, name), "x");

        DataFolder.Open(wanted).Dispose();

        // Passing the name as the message tells which file of the list failed.
        foreach (string name in leftovers) Assert.False(File.Exists(Path.Join(wanted, name)), name);
        foreach (string name in kept) Assert.True(File.Exists(Path.Join(wanted, name)), name);
    }

    [Fact]
    public void Temporary_names_are_unique_per_process_and_call()
    {
        string path = scratch.PathOf("stage.kesma");

        string first = TemporaryFiles.NameBeside(path);
        string second = TemporaryFiles.NameBeside(path);

        // Both calls come from one process for one path, so the part after the process id has to
        // differ.
        Assert.NotEqual(first, second);
        Assert.StartsWith($"{path}.{Environment.ProcessId}-", first);
        Assert.EndsWith(".tmp", first);
    }

    [Fact]
    public void Temporary_data_folders_of_processes_that_are_gone_are_removed_and_others_kept()
    {
        string root = scratch.folder.path;
        string gone = Path.Join(root, $"kesma-islands-{gonePid}-abc");
        string mine = Path.Join(root, $"kesma-islands-{Environment.ProcessId}-abc");
        string nameless = Path.Join(root, "kesma-islands-abcdef");
        // Its name points to a dead process just as gone's does, but the claim taken below must
        // protect it.
        string held = Path.Join(root, $"kesma-islands-{gonePid}-held");
        foreach (string folder in new[] { gone, mine, nameless, held })
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Join(folder, "kv.db"), "");
        }

        using (var holder = DataFolder.Open(held))
        {
            // Of four folders only gone is counted: mine has a live id, nameless has none to judge
            // by, and held is claimed.
            Assert.Equal(1, DataFolder.CleanAbandonedTemporaryFolders(root));
        }

        Assert.False(Directory.Exists(gone));
        Assert.True(Directory.Exists(mine));
        Assert.True(Directory.Exists(nameless));
        Assert.True(Directory.Exists(held));
    }
}
