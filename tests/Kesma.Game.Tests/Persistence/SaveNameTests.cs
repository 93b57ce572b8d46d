/*
 * Checks which save names are accepted and what happens to the rest. SaveToDisk answers false and
 * LoadFromDisk null for a bad name, with one log line per name, whereas BuildPath throws. A scene
 * test follows the same path through a component that saves each frame, because the scene name can
 * become part of the save name. A missing data folder is treated differently: saving throws.
 */
using Kesma.Game.Framework.Persistence;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;
using Kesma.Testing;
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
    public void A_name_that_is_not_letters_digits_underscores_and_hyphens_saves_nothing_and_loads_nothing(string saveName)
    {
        // Asks three times through the reporting methods; the single log line checked below shows
        // that repeats stay quiet.
        Assert.False(SaveUtility.SaveToDisk(new Small(), saveName));
        Assert.Null(SaveUtility.LoadFromDisk<Small>(saveName));
        Assert.False(SaveUtility.SaveToDisk(new Small(), saveName));
        Assert.Throws<ArgumentException>(() => SaveUtility.BuildPath(saveName));

        // One line names it, however often its owner asks.
        var line = Assert.Single(saves.logLines);
        Assert.Equal(PlatformLogLevel.Error, line.level);
        Assert.Contains($"'{saveName}'", line.text);
        Assert.Empty(saves.Entries());
    }

    [Fact]
    public void An_overlong_name_is_refused_too()
    {
        // The limit of 200 characters applies to the name alone: 200 still passes although the
        // folder and ".kesma" are added to it.
        Assert.Throws<ArgumentException>(() => SaveUtility.BuildPath(new string('a', 201)));
        Assert.EndsWith(".kesma", SaveUtility.BuildPath(new string('a', 200)));
    }

    /// <summary>
    /// Includes the shapes that prefixed identifiers take, such as a stage count followed by an
    /// underscore, and a lone hyphen as the shortest case.
    /// </summary>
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

    /// <summary>Loads its record on its first frame and saves it every frame, as a building site does.</summary>
    sealed class SavingSite : Behaviour
    {
        public int saves;
        public int refused;
        public bool loaded;

        /// <summary>
        /// The result is recorded instead of asserted, so the test can check after the run that
        /// nothing was loaded.
        /// </summary>
        protected override void OnFirstFrame() =>
            loaded = SaveUtility.LoadFromDisk<Small>(GetComponent<PersistentIdentifier>()!.GetIdentifier()) != null;

        protected override void OnUpdate()
        {
            saves++;
            if (!SaveUtility.SaveToDisk(new Small(), GetComponent<PersistentIdentifier>()!.GetIdentifier())) refused++;
        }
    }

    /// <summary>
    /// The identifier itself is valid; the scene name spoils it. "Island 2" yields "Island
    /// 2_qwertyuiop", refused for its space, and "stage.1" is refused for its dot.
    /// </summary>
    [Theory]
    [InlineData("Island 2")]
    [InlineData("stage.1")]
    public void A_scene_whose_name_cannot_name_a_file_runs_on_without_its_saves_and_says_so_once(string sceneName)
    {
        var registry = new SceneRegistry();
        SavingSite? site = null;
        registry.Add(sceneName, s =>
        {
            var o = s.Object("site");
            // Both components sit on the same object, since SavingSite finds the identifier
            // through GetComponent.
            var id = o.AddComponent<PersistentIdentifier>();
            id.identifier = "qwertyuiop";
            id.prependType = PersistentIdentifier.PrependType.SceneName;
            site = o.AddComponent<SavingSite>();
        });

        // The host rethrows whatever a component throws, so a throw out of the save code fails here.
        using var t = TestHost.Start(registry, 0);
        t.Step(5);

        Assert.False(site!.loaded);
        // Five steps give five attempts and five refusals, so the component kept running after the
        // first one, yet the log names the bad save once.
        Assert.Equal(5, site.saves);
        Assert.Equal(5, site.refused);
        Assert.Single(saves.logLines, l => l.text.Contains($"'{sceneName}_qwertyuiop'"));
        // Looks in the folder the host itself is using, not in the one this class created.
        Assert.DoesNotContain(Directory.EnumerateFiles(t.dataFolder.path), f => f.EndsWith(".kesma"));
    }

    [Fact]
    public void Without_a_data_folder_saving_fails_loudly_rather_than_writing_somewhere_else()
    {
        // Takes away the folder that TemporarySaveFolder had set. The name "abc" is valid, so the
        // exception can come only from the missing folder.
        Storage.Reset();

        var failure = Assert.Throws<InvalidOperationException>(() => SaveUtility.SaveToDisk(new Small(), "abc"));
        Assert.Equal("The data folder is not open", failure.Message);
    }
}
