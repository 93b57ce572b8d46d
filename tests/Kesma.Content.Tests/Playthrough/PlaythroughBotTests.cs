using System.Text;
using System.Text.Json;
using Kesma.Content.Playthrough;
using Kesma.Testing;
using Xunit.Abstractions;

namespace Kesma.Content.Tests.Playthrough;

/// <summary>The bot plays a whole game from a fresh data folder with nothing but its finger.</summary>
[Collection("Serial")]
public sealed class PlaythroughBotTests(ITestOutputHelper output)
{
    static string Json(PlaythroughReport report)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true })) report.Write(w);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    [Fact]
    public void From_a_fresh_data_folder_the_bot_plays_the_route_to_its_end()
    {
        using var t = TestHost.Start(GameScenes.Create(), 0);
        var bot = new PlaythroughBot();
        int frames = 0;
        while (!bot.finished && frames++ < 60 * 60 * 40)
        {
            bot.BeforeFrame(t.host);
            t.Step();
        }
        output.WriteLine(Json(bot.report));
        Assert.True(bot.report.done, bot.stuckLine);
    }
}
