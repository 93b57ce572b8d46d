/*
 * Pins down the text of a save file and what comes back from it. Records are written through
 * SaveUtility.SaveToDisk into a temporary folder, then compared as raw bytes or loaded again and
 * compared by field. Existing files depend on this format, so a changed expected text means a
 * changed file format. Other tests place hand-made files in the folder to check how loading
 * handles absent, unknown or marked content.
 */
using System.Numerics;
using System.Text;
using Kesma.Game.Framework.Persistence;
using static Kesma.Game.Tests.Persistence.SampleRecords;

namespace Kesma.Game.Tests.Persistence;

[Collection("Serial")]
public sealed class SaveFileFormatTests : IDisposable
{
    readonly TemporarySaveFolder saves = new();

    public void Dispose() => saves.Dispose();

    /// <summary>
    /// Pairs a record's key with the text it must produce. Quotes and backslashes are escaped,
    /// while accented letters, 名, &lt;, &gt; and &amp; are written as they are. In "everything",
    /// the private secret appears because it is marked Saved, while scratch, callback, Changed and
    /// the properties are absent.
    /// </summary>
    public static TheoryData<string, string> ExactTexts => new()
    {
        { "small", """{"level":2,"progress":0.1,"ore":7,"done":true,"name":"pickaxe","hidden":-4,"costs":[3,5]}""" },
        { "derived", """{"baseFirst":1,"baseHidden":2,"stage":3}""" },
        { "numbers", """{"a":1.5,"b":100,"c":1E-07,"d":3.4028235E+38,"e":0.1,"f":0.33333334,"g":-0}""" },
        { "text", """{"level":2,"progress":0.1,"ore":7,"done":true,"name":"Ünïcode \"quoted\" <b> & 名\\","hidden":-4,"costs":[]}""" },
        {
            "everything",
            """{"whole":3,"fraction":0.5,"precise":0.25,"flag":false,"text":"designer","ore":3,"crate":{"count":1,"label":"crate"},"missingCrate":null,"numbers":[1,2],"crates":[],"position":{"X":1,"Y":2,"Z":3},"secret":1}"""
        },
    };

    [Theory]
    [MemberData(nameof(ExactTexts))]
    public void A_record_is_written_as_compact_UTF8_JSON_of_its_fields_in_declaration_order(string record, string expected)
    {
        // The keys must match those in ExactTexts; a key without its own arm falls through to
        // Everything.
        SaveData data = record switch
        {
            "small" => new Small(),
            "derived" => new StageRecord(),
            "numbers" => new Numbers(),
            "text" => new Small { name = "Ünïcode \"quoted\" <b> & 名\\", costs = [] },
            _ => new Everything { callback = () => { } },
        };

        Assert.True(SaveUtility.SaveToDisk(data, "exact"));

        byte[] bytes = File.ReadAllBytes(saves.PathOf("exact.kesma"));
        // An opening brace as the very first byte rules out a byte order mark, and the strict
        // decoder below throws on malformed UTF-8 instead of substituting characters.
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal(expected, new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes));
    }

    [Fact]
    public void A_record_read_back_equals_the_one_written_field_by_field_except_its_events_and_unsaved_fields()
    {
        // The values set here differ from the record's initialisers, so a member that was skipped
        // on writing or reading would show up as its default.
        var written = new Everything
        {
            whole = -12,
            fraction = 0.1f,
            precise = Math.PI,
            flag = true,
            text = "written",
            ore = Ore.Gold,
            crate = new Crate { count = 4, label = "inner" },
            numbers = [7, 8, 9],
            crates = [new Crate { count = 2, label = "a" }, new Crate { count = 3, label = "b" }],
            position = new Vector3(-1.25f, 0, 1e6f),
            savedSecret = 77,
            unsavedScratch = 55,
            property = 66,
            callback = () => { },
        };
        written.Changed += () => { };

        Assert.True(SaveUtility.SaveToDisk(written, "everything"));
        var read = SaveUtility.LoadFromDisk<Everything>("everything");

        Assert.NotNull(read);
        Assert.Equal(-12, read.whole);
        Assert.Equal(0.1f, read.fraction);
        Assert.Equal(Math.PI, read.precise);
        Assert.True(read.flag);
        Assert.Equal("written", read.text);
        Assert.Equal(Ore.Gold, read.ore);
        // Crate has no equality of its own, so its fields are compared as tuples rather than the
        // objects themselves.
        Assert.Equal((4, "inner"), (read.crate.count, read.crate.label));
        Assert.Null(read.missingCrate);
        Assert.Equal([7, 8, 9], read.numbers);
        Assert.Equal([(2, "a"), (3, "b")], read.crates.Select(crate => (crate.count, crate.label)));
        Assert.Equal(new Vector3(-1.25f, 0, 1e6f), read.position);
        Assert.Equal(77, read.savedSecret);
        // Never written, so they come back as the record's initialisers left them.
        Assert.Equal(5, read.unsavedScratch);
        Assert.Equal(9, read.property);
        Assert.Null(read.callback);
        Assert.False(read.hasChangedListeners);
        Assert.Empty(saves.logLines);
    }

    /// <summary>
    /// Includes the smallest positive float and the lowest one. 16777217 is 2^24 + 1, which a float
    /// cannot hold: the literal becomes 16777216, and that is the text expected.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(-float.MaxValue)]
    [InlineData(16777217f)]
    [InlineData(123.456f)]
    public void Floats_are_written_in_their_shortest_text_and_read_back_exactly(float value)
    {
        SaveUtility.SaveToDisk(new Small { progress = value }, "float");

        string text = File.ReadAllText(saves.PathOf("float.kesma"));
        // Cuts the number out of the raw text: from {"level":2,"progress":0.1,"ore":7,… the first
        // split leaves 0.1,"ore":7,… and the second 0.1. This needs another field to follow
        // progress in Small.
        string written = text.Split("\"progress\":")[1].Split(',')[0];
        Assert.Equal(value.ToString("R", System.Globalization.CultureInfo.InvariantCulture), written);
        Assert.Equal(value, SaveUtility.LoadFromDisk<Small>("float")!.progress);
    }

    [Fact]
    public void Members_the_file_lacks_keep_the_initialisers_and_members_the_record_lacks_are_ignored()
    {
        string file = saves.PathOf("older.kesma");
        // Lacks progress, ore, done, name and costs, and carries two names Small does not have,
        // one with nested content that must be skipped whole. The private hidden field is read
        // too, so 3 replaces -4.
        string text = """{"level":9,"retired":[1,{"a":null}],"hidden":3,"alsoRetired":"x"}""";
        File.WriteAllText(file, text);

        var read = SaveUtility.LoadFromDisk<Small>("older");

        Assert.NotNull(read);
        Assert.Equal(9, read.level);
        Assert.Equal(3, read.savedHidden);
        Assert.Equal(0.1f, read.progress);
        Assert.Equal("pickaxe", read.name);
        Assert.Equal([3, 5], read.costs);
        // Loading must not rewrite the file, so the unknown members stay in it.
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Empty(saves.logLines);
    }

    [Fact]
    public void A_file_edited_by_hand_with_a_byte_order_mark_still_reads()
    {
        // The three leading bytes are the UTF-8 byte order mark, which some editors add; saves
        // themselves are written without it.
        File.WriteAllBytes(saves.PathOf("marked.kesma"), [0xEF, 0xBB, 0xBF, .. "{\"level\":4}"u8]);

        Assert.Equal(4, SaveUtility.LoadFromDisk<Small>("marked")!.level);
    }

    [Fact]
    public void A_record_held_as_its_base_type_is_written_whole()
    {
        // The variable's static type knows nothing of stage. The writer has to go by the run-time
        // type, or that field would be lost silently.
        BaseRecord held = new StageRecord { stage = 8 };

        SaveUtility.SaveToDisk(held, "held");

        Assert.Equal("""{"baseFirst":1,"baseHidden":2,"stage":8}""", File.ReadAllText(saves.PathOf("held.kesma")));
    }
}
