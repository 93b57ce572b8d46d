/*
 * Tests where DataFolder puts a game's files and what it does with the folder. Path resolution is
 * checked as a plain function, with the environment, the special folders and the platform passed
 * in, so those rows need no real home folder. Opening, temporary folders and deletion are checked
 * on disk inside a scratch folder. The remaining tests hold PathOf to plain file names, so that a
 * joined path cannot leave the folder.
 */
using Kesma.Platform.Storage;

namespace Kesma.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    readonly TemporaryDataFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    /// <summary>
    /// Rows are in order of precedence. A relative XDG_DATA_HOME such as "data" is skipped, so the
    /// row falls through to HOME and gives /home/ann/.local/share/kesma-islands. An explicit path
    /// is used as given, while the other sources get kesma-islands appended.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, bool, string> Resolutions => new()
    {
        // what, explicit path, XDG_DATA_HOME, HOME, on Linux, expected
        { "explicit wins over everything", "/srv/saves", "/xdg", "/home/ann", true, "/srv/saves" },
        { "explicit loses its trailing separator", "/srv/saves/", null, "/home/ann", true, "/srv/saves" },
        { "explicit relative is made absolute", "saves", null, "/home/ann", true, Path.Join(Directory.GetCurrentDirectory(), "saves") },
        { "blank explicit counts as none", "  ", "/xdg", "/home/ann", true, "/xdg/kesma-islands" },
        { "XDG_DATA_HOME", null, "/xdg/data", "/home/ann", true, "/xdg/data/kesma-islands" },
        { "empty XDG_DATA_HOME", null, "", "/home/ann", true, "/home/ann/.local/share/kesma-islands" },
        { "relative XDG_DATA_HOME is ignored", null, "data", "/home/ann", true, "/home/ann/.local/share/kesma-islands" },
        { "no HOME: the user profile", null, null, null, true, "/profile/.local/share/kesma-islands" },
        { "elsewhere: application data", null, "/xdg", "/home/ann", false, "/appdata/kesma-islands" },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void The_folder_is_resolved_from_the_command_line_then_the_data_home_then_the_home_folder(
        string what, string? explicitPath, string? dataHome, string? home, bool isLinux, string expected)
    {
        // Stands in for the process environment, so the rows do not depend on the machine and
        // change no variable that other tests read.
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "HOME" => home,
            _ => null,
        };

        string resolved = DataFolder.ResolvePath(explicitPath, Environment, FakeSpecialFolder, isLinux);

        // Assert.True with a built message is used so that a failure names the row by its
        // description.
        Assert.True(expected == resolved, $"{what}: expected '{expected}', got '{resolved}'");
    }

    [Fact]
    public void Without_any_home_folder_resolving_fails_with_a_hint_to_name_one()
    {
        // No explicit path, no variables and an empty user profile leave nothing to build on; a
        // relative path made from empty parts would be worse than an error.
        var failure = Assert.Throws<DataFolderException>(
            () => DataFolder.ResolvePath(null, _ => null, _ => "", isLinux: true));
        Assert.Contains("data folder", failure.Message);
    }

    [Fact]
    public void Opening_creates_missing_folders_and_leaves_only_its_claim_in_them()
    {
        string wanted = Path.Join(scratch.folder.path, "a", "b", "kesma");

        var folder = DataFolder.Open(wanted);
        folder.Dispose();

        Assert.Equal(wanted, folder.path);
        Assert.False(folder.isTemporary);
        Assert.True(Directory.Exists(wanted));
        // The lock file stays after Dispose. Its presence alone is therefore no sign of a running
        // game, and the write probe has to be gone.
        Assert.Equal([DataFolder.lockFileName], Directory.EnumerateFileSystemEntries(wanted).Select(Path.GetFileName));
        Assert.Equal($"{Environment.ProcessId}\n", File.ReadAllText(folder.PathOf(DataFolder.lockFileName)));
    }

    [Theory]
    [InlineData("beneath")]
    [InlineData("itself")]
    public void A_folder_that_cannot_be_created_fails_in_one_line_naming_it(string where)
    {
        string regularFile = scratch.PathOf("blocker");
        File.WriteAllText(regularFile, "a file where a folder should be");
        // Two ways to be blocked: a parent that is a regular file, or the wanted path itself being
        // one.
        string wanted = where == "beneath" ? Path.Join(regularFile, "saves") : regularFile;

        var failure = Assert.Throws<DataFolderException>(() => DataFolder.Open(wanted));

        Assert.Equal(wanted, failure.folderPath);
        Assert.Contains($"'{wanted}'", failure.Message);
        Assert.DoesNotContain('\n', failure.Message);
        Assert.DoesNotContain('\r', failure.Message);
    }

    [Fact]
    public void Temporary_folders_are_fresh_each_time_and_deleted_on_request()
    {
        var first = DataFolder.CreateTemporary();
        var second = DataFolder.CreateTemporary();
        try
        {
            Assert.NotEqual(first.path, second.path);
            Assert.True(first.isTemporary);
            // GetTempPath ends in a separator, so the prefix matches a path inside that folder and
            // not a sibling with a longer name.
            Assert.StartsWith(Path.GetTempPath(), first.path + Path.DirectorySeparatorChar);
            Assert.Equal([DataFolder.lockFileName], Directory.EnumerateFileSystemEntries(first.path).Select(Path.GetFileName));

            File.WriteAllText(first.PathOf("kesma.log"), "something");
            // Called without disposing first: deletion has to work while the folder is still
            // claimed, and must leave the second folder alone.
            first.DeleteIfTemporary();

            Assert.False(Directory.Exists(first.path));
            Assert.True(Directory.Exists(second.path));
        }
        finally
        {
            // Repeats the deletion already done above, so a second call on a missing folder has to
            // be harmless.
            first.DeleteIfTemporary();
            second.DeleteIfTemporary();
        }
    }

    [Fact]
    public void A_players_folder_is_never_deleted()
    {
        var folder = DataFolder.Open(Path.Join(scratch.folder.path, "player"));
        File.WriteAllText(folder.PathOf("kv.db"), "progress");

        // The folder was opened by path, so isTemporary is false and the call must do nothing.
        folder.DeleteIfTemporary();

        Assert.True(File.Exists(folder.PathOf("kv.db")));
    }

    /// <summary>
    /// The empty name and the dots would give the folder itself or its parent; the others carry a
    /// separator. The backslash is refused on every platform, even where it is legal in a file
    /// name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../kv.db")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    public void Only_plain_file_names_are_joined_to_the_folder(string fileName)
    {
        var failure = Assert.Throws<ArgumentException>(() => scratch.folder.PathOf(fileName));
        Assert.Contains($"'{fileName}'", failure.Message);
    }

    [Fact]
    public void A_plain_file_name_joins_the_folder_with_one_separator()
    {
        Assert.Equal(scratch.folder.path + Path.DirectorySeparatorChar + "x.kesma", scratch.folder.PathOf("x.kesma"));
    }

    /// <summary>
    /// An unlisted folder gives an empty string, which is also what .NET returns for a special
    /// folder that does not exist.
    /// </summary>
    static string FakeSpecialFolder(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.ApplicationData => "/appdata",
        Environment.SpecialFolder.UserProfile => "/profile",
        _ => "",
    };
}
