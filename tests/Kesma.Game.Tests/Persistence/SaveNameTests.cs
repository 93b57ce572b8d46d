using Kesma.Game.Framework.Persistence;
using Kesma.Platform.Storage;
using static Kesma.Game.Tests.Persistence.SampleRecords;

namespace Kesma.Game.Tests.Persistence;

[Collection("Serial")]
public sealed class SaveNameTests : IDisposable
{
    readonly TemporarySaveFolder saves = new();

    public void Dispose() => saves.Dispose();

    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("/tmp/x")]
    [InlineData("a.b")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("a b")]
    [InlineData("a\\b")]
    [InlineData("名")]
    [InlineData("é")]
    [InlineData("a\0b")]
    [InlineData("x:y")]
    public void A_name_that_is_not_letters_digits_underscores_and_hyphens_is_refused_before_any_file_is_touched(string saveName)
    {
        var onSave = Assert.Throws<ArgumentException>(() => SaveUtility.SaveToDisk(new Small(), saveName));
        var onLoad = Assert.Throws<ArgumentException>(() => SaveUtility.LoadFromDisk<Small>(saveName));
        Assert.Throws<ArgumentException>(() => SaveUtility.BuildPath(saveName));

        Assert.Contains($"'{saveName}'", onSave.Message);
        Assert.Contains($"'{saveName}'", onLoad.Message);
        Assert.Empty(saves.Entries());
    }

    [Fact]
    public void An_overlong_name_is_refused_too()
    {
        Assert.Throws<ArgumentException>(() => SaveUtility.BuildPath(new string('a', 201)));
        Assert.EndsWith(".kesma", SaveUtility.BuildPath(new string('a', 200)));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("3_abcdefghij")]
    [InlineData("Stage-1_xyz")]
    [InlineData("0_qwertyuiop")]
    [InlineData("-")]
    public void A_valid_name_is_the_data_folder_plus_the_name_and_the_extension(string saveName)
    {
        string expected = saves.folder.path + Path.DirectorySeparatorChar + saveName + ".kesma";

        Assert.Equal(expected, SaveUtility.BuildPath(saveName));
        Assert.True(SaveUtility.SaveToDisk(new Small { level = 11 }, saveName));
        Assert.True(File.Exists(expected));
        Assert.Equal(11, SaveUtility.LoadFromDisk<Small>(saveName)!.level);
    }

    [Fact]
    public void Without_a_data_folder_saving_fails_loudly_rather_than_writing_somewhere_else()
    {
        Storage.Reset();

        var failure = Assert.Throws<InvalidOperationException>(() => SaveUtility.SaveToDisk(new Small(), "abc"));
        Assert.Equal("The data folder is not open", failure.Message);
    }
}
