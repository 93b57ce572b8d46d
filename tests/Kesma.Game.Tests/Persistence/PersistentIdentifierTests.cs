/*
 * Checks how a PersistentIdentifier qualifies its stored text at run time and when it may replace
 * that text. Start builds a scene with one component holding a known identifier, and the tests
 * then call the component directly without stepping frames. Regeneration depends on the static
 * insideAuthoringTool flag, which outlives a test and so has to be put back.
 */
using Kesma.Game.Framework.Persistence;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Persistence;

[Collection("Serial")]
public sealed class PersistentIdentifierTests
{
    /// <summary>
    /// The scene callback fills the captured variable while TestHost.Start runs, which is why the
    /// result can be returned as non-null. The caller owns the returned host and must dispose it.
    /// </summary>
    static (TestHost, PersistentIdentifier) Start(PersistentIdentifier.PrependType prepend)
    {
        PersistentIdentifier? id = null;
        var t = TestHost.Start(s =>
        {
            id = s.Object("site").AddComponent<PersistentIdentifier>();
            id.identifier = "abcdefghij";
            id.prependType = prepend;
        });
        return (t, id!);
    }

    [Theory]
    [InlineData(PersistentIdentifier.PrependType.None, null, "abcdefghij")]
    [InlineData(PersistentIdentifier.PrependType.SceneName, null, "test_abcdefghij")]
    [InlineData(PersistentIdentifier.PrependType.CumulativeStageCount, 3, "3_abcdefghij")]
    [InlineData(PersistentIdentifier.PrependType.CumulativeStageCount, null, "0_abcdefghij")] // no key yet: 0
    [InlineData((PersistentIdentifier.PrependType)7, null, "abcdefghij")]                       // unknown: as is
    public void The_run_time_identifier_is_qualified_by_its_prefix(PersistentIdentifier.PrependType prepend, int? stages, string expected)
    {
        var (t, id) = Start(prepend);
        using var _ = t;
        // The count is stored after the scene was built and is still expected in the result: 3
        // gives "3_abcdefghij".
        if (stages is int n) t.keyValues.SetInt("k_cumulativeStages", n);
        Assert.Equal(expected, id.GetIdentifier());
    }

    [Fact]
    public void A_running_game_never_regenerates_an_identifier()
    {
        var (t, id) = Start(PersistentIdentifier.PrependType.None);
        using var _ = t;
        id.GenerateRandomIdentifier();
        Assert.Equal("abcdefghij", id.identifier);
    }

    [Fact]
    public void Authoring_assigns_ten_fresh_lower_case_letters_unless_locked()
    {
        var (t, id) = Start(PersistentIdentifier.PrependType.None);
        using var _ = t;
        // The finally block must clear this flag even when an assertion fails, or later tests in
        // the process would run as if inside the authoring tool.
        PersistentIdentifier.insideAuthoringTool = true;
        try
        {
            var other = t.Find("site");
            var locked = new SceneObject("locked").AddComponent<PersistentIdentifier>();
            locked.identifier = "lockedlock";
            locked.lockIdentifier = true;
            locked.GenerateRandomIdentifier();
            Assert.Equal("lockedlock", locked.identifier);

            // Fifty draws from 26^10 possible texts should hardly ever repeat. The set starts with
            // one entry, so a count above 40 needs at least 40 different generated identifiers.
            var seen = new HashSet<string> { "lockedlock" };
            for (int i = 0; i < 50; i++)
            {
                id.GenerateRandomIdentifier();
                Assert.Matches("^[a-z]{10}$", id.identifier);
                Assert.NotEqual("lockedlock", id.identifier);
                seen.Add(id.identifier);
            }
            Assert.True(seen.Count > 40);
        }
        finally
        {
            PersistentIdentifier.insideAuthoringTool = false;
        }
    }
}
