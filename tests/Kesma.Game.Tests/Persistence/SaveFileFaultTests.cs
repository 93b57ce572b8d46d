/*
 * Checks what saving and loading do when files are missing, damaged, left over or impossible to
 * write. A save goes to a temporary file that then takes the real name, so a failure leaves the
 * earlier file intact; a load that meets an unreadable file moves it aside and returns null. Each
 * test works in its own TemporarySaveFolder, and judges the result by the returned value, the
 * folder's entries and the collected log lines. The folder and log are process-wide, hence the
 * serial collection.
 */
using System.Text;
using Kesma.Game.Framework.Persistence;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using static Kesma.Game.Tests.Persistence.SampleRecords;

namespace Kesma.Game.Tests.Persistence;

[Collection("Serial")]
public sealed class SaveFileFaultTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so folder and log lines start
    /// out empty every time.
    /// </summary>
    readonly TemporarySaveFolder saves = new();

    public void Dispose() => saves.Dispose();

    [Fact]
    public void Loading_a_save_that_was_never_written_gives_null_and_creates_nothing()
    {
        Assert.Null(SaveUtility.LoadFromDisk<Small>("never"));

        // A missing file is an ordinary first run, not damage: there is no ".corrupt" entry and no
        // warning.
        Assert.Empty(saves.Entries());
        Assert.Empty(saves.logLines);
    }

    [Fact]
    public void Saving_twice_leaves_exactly_the_second_text_and_no_temporary_file()
    {
        // The first text is the longer one, so overwriting in place without truncation would leave
        // its tail behind the second and fail the exact comparison.
        var first = new Small { name = "a long name that makes the first text the longer one", costs = [1, 2, 3, 4, 5, 6] };
        var second = new Small { level = 3 };

        Assert.True(SaveUtility.SaveToDisk(first, "twice"));
        Assert.True(SaveUtility.SaveToDisk(second, "twice"));

        Assert.Equal(
            """{"level":3,"progress":0.1,"ore":7,"done":true,"name":"pickaxe","hidden":-4,"costs":[3,5]}""",
            File.ReadAllText(saves.PathOf("twice.kesma")));
        Assert.Equal(["twice.kesma"], saves.Entries());
    }

    [Fact]
    public void A_save_replaces_the_old_file_whole_instead_of_rewriting_it_in_place()
    {
        string path = saves.PathOf("replaced.kesma");
        SaveUtility.SaveToDisk(new Small { level = 1 }, "replaced");
        string oldText = File.ReadAllText(path);

        // A reader holding the old file open sees the old text to its end: the new text was written elsewhere
        // and took the name over. Had the old file been truncated and rewritten, this reader would see the tear.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The reader's FileShare.Delete matters on Windows, where the name could not otherwise be
        // taken over while the file is open.
        SaveUtility.SaveToDisk(new Small { level = 2 }, "replaced");

        Assert.Equal(oldText, new StreamReader(reader).ReadToEnd());
        Assert.Equal(2, SaveUtility.LoadFromDisk<Small>("replaced")!.level);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_run_are_removed_at_the_next_start_and_never_read()
    {
        // An older build's name, and one of a process that is gone (process ids never reach 2^31 - 1).
        File.WriteAllText(saves.PathOf("crashed.kesma.tmp"), new string('x', 500));
        File.WriteAllText(saves.PathOf($"crashed.kesma.{int.MaxValue}-4.tmp"), new string('x', 500));
        // Stands for a restart: the first Dispose gives up this run's claim on the folder so that
        // Open can take it again, and opening is when leftovers are cleared. Saving afterwards
        // still works because the folder's path remains usable.
        saves.folder.Dispose();
        DataFolder.Open(saves.folder.path).Dispose();

        Assert.True(SaveUtility.SaveToDisk(new StageRecord(), "crashed"));

        Assert.Equal("""{"baseFirst":1,"baseHidden":2,"stage":3}""", File.ReadAllText(saves.PathOf("crashed.kesma")));
        Assert.Equal(["crashed.kesma"], saves.Entries());
    }

    /// <summary>
    /// Contents that must be treated as damage, with a label for the failure message. Some are
    /// valid JSON of the wrong shape, such as an array or a bare null. 4294967296 is 2^32, beyond
    /// the int maximum of 2147483647, so it must be rejected rather than wrapped to 0.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "only spaces", "   \n"u8.ToArray() },
        { "truncated", """{"level":3,"progress":0."""u8.ToArray() },
        { "not JSON", "level = 3"u8.ToArray() },
        { "an array", "[]"u8.ToArray() },
        { "a string", "\"x\""u8.ToArray() },
        { "null", "null"u8.ToArray() },
        { "a member of the wrong type", """{"level":"three"}"""u8.ToArray() },
        { "an integer too large", """{"level":4294967296}"""u8.ToArray() },
        { "a trailing comma", """{"level":3,}"""u8.ToArray() },
        { "rubbish after the object", """{"level":3}garbage"""u8.ToArray() },
        { "binary", [0x00, 0xFF, 0xFE, 0x10, 0x80] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_reads_as_null_is_moved_aside_whole_and_is_reported_once(string what, byte[] content)
    {
        string path = saves.PathOf("area.kesma");
        File.WriteAllBytes(path, content);

        var read = SaveUtility.LoadFromDisk<Small>("area");

        Assert.True(read is null, what);
        // The original name must be gone, leaving it free for the next save, while the bytes
        // survive unchanged under the new name.
        Assert.Equal(["area.kesma.corrupt"], saves.Entries());
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        var line = Assert.Single(saves.logLines);
        Assert.Equal(PlatformLogLevel.Warning, line.level);
        Assert.Contains($"'{path}'", line.text);
        Assert.Contains($"'{path}.corrupt'", line.text);
    }

    [Fact]
    public void Later_damaged_files_take_the_next_free_number_and_the_save_goes_on_working()
    {
        string path = saves.PathOf("area.kesma");
        // Each round finds the earlier copies still there: round 0 becomes ".corrupt", round 1
        // ".corrupt1" and round 2 ".corrupt2". An earlier copy is not overwritten, so the first
        // damage stays available.
        for (int round = 0; round < 3; round++)
        {
            File.WriteAllText(path, $"damaged {round}");
            Assert.Null(SaveUtility.LoadFromDisk<Small>("area"));
        }

        Assert.Equal(["area.kesma.corrupt", "area.kesma.corrupt1", "area.kesma.corrupt2"], saves.Entries());
        Assert.Equal("damaged 0", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("damaged 2", File.ReadAllText(path + ".corrupt2"));
        Assert.Equal(3, saves.logLines.Count);
        Assert.Contains($"'{path}.corrupt1'", saves.logLines[1].text);

        Assert.True(SaveUtility.SaveToDisk(new Small { level = 6 }, "area"));
        Assert.Equal(6, SaveUtility.LoadFromDisk<Small>("area")!.level);
    }

    /// <summary>
    /// JSON has no number for these values, so a record holding one cannot be serialized.
    /// </summary>
    public static TheoryData<string, float> Unwritable => new()
    {
        { "NaN", float.NaN },
        { "infinity", float.PositiveInfinity },
        { "negative infinity", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_record_that_cannot_be_written_leaves_the_previous_file_byte_for_byte(string what, float progress)
    {
        string path = saves.PathOf("kept.kesma");
        Assert.True(SaveUtility.SaveToDisk(new Small { level = 5 }, "kept"));
        byte[] before = File.ReadAllBytes(path);

        // The level field comes before progress, so the record fails after a part that could be
        // written. None of that part, including the new level 6, may reach the file.
        bool saved = SaveUtility.SaveToDisk(new Small { level = 6, progress = progress }, "kept");

        Assert.False(saved, what);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(["kept.kesma"], saves.Entries());
        // The successful first save logs nothing, so this single line belongs to the refused one.
        var line = Assert.Single(saves.logLines);
        Assert.Equal(PlatformLogLevel.Error, line.level);
        Assert.Contains($"'{path}'", line.text);
    }

    [Fact]
    public void A_save_the_disk_refuses_is_reported_and_leaves_no_temporary_file()
    {
        // A folder where the file should go: the final rename fails after the temporary file was written.
        string path = saves.PathOf("blocked.kesma");
        // Entries lists folders as well as files, so the check below sees this one and would also
        // see a stranded temporary file.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Join(path, "inside"), "keeps the folder from being replaced");

        bool saved = SaveUtility.SaveToDisk(new Small(), "blocked");

        Assert.False(saved);
        Assert.Equal(["blocked.kesma"], saves.Entries());
        Assert.True(Directory.Exists(path));
        var line = Assert.Single(saves.logLines);
        Assert.Equal(PlatformLogLevel.Error, line.level);
        Assert.Contains($"'{path}'", line.text);
    }

    [Fact]
    public void Nothing_else_in_the_folder_is_touched_by_a_save_or_a_load()
    {
        // Neighbours with a foreign extension and with the save extension, so that neither the
        // clean-up of temporary files nor a load may reach beyond the name asked for.
        File.WriteAllText(saves.PathOf("kv.db"), "not ours");
        File.WriteAllText(saves.PathOf("other.kesma"), "{\"level\":1}");

        SaveUtility.SaveToDisk(new Small(), "mine");
        SaveUtility.LoadFromDisk<Small>("mine");

        Assert.Equal(["kv.db", "mine.kesma", "other.kesma"], saves.Entries());
        Assert.Equal("not ours", File.ReadAllText(saves.PathOf("kv.db")));
        Assert.Equal("{\"level\":1}", Encoding.UTF8.GetString(File.ReadAllBytes(saves.PathOf("other.kesma"))));
    }
}
