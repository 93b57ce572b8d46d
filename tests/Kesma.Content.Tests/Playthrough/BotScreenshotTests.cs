using System.Text.Json;
using Kesma.Content.Playthrough;
using Kesma.Content.Tests.Window;
using Microsoft.Data.Sqlite;
using Raylib_cs;

namespace Kesma.Content.Tests.Playthrough;

/// <summary>
/// A bot's game in a real window under Xvfb, pictured at a moment of its route: the picture is written the
/// frame the moment comes, and the run ends there, so the report holds the milestones up to it and no more.
/// </summary>
public sealed class BotScreenshotTests : IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("kesma-bot-shot-");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        folder.Delete(recursive: true);
    }

    [Fact]
    public async Task The_picture_is_taken_at_the_milestone_asked_for_and_the_run_ends_there()
    {
        if (XvfbScript.missingTools != null)
        {
            Console.WriteLine("SKIPPED: " + XvfbScript.missingTools + "; the bot's screenshot was not checked.");
            return;
        }
        var shot = Path.Combine(folder.FullName, "shots", "trees-cut.png");
        var reportPath = Path.Combine(folder.FullName, "report.json");
        var data = Path.Combine(folder.FullName, "data");
        await GameShot.Run(shot, data, "1280x720", "--bot", "--seed", "7", "--screenshot-at", "treesCut+0.5", "--report", reportPath);

        var report = JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement;
        var bot = report.GetProperty("bot");
        Assert.Equal("unfinished", bot.GetProperty("outcome").GetString());
        var milestones = bot.GetProperty("milestones").EnumerateObject().ToList();
        Assert.Equal(["axe", "treesCut"], milestones.Select(m => m.Name));
        // Half a second on from the milestone, to the frame (and the frame after, in which the run quits).
        var cut = milestones[^1].Value.GetDouble();
        Assert.InRange(bot.GetProperty("seconds").GetDouble() - cut, 0.5, 0.5 + 2.5 / 60.0);
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "kesma.log")), l => l.Contains("the screenshot was taken at 'treesCut+0.5'"));

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.Equal(0, GameShot.Magenta(image));
            // The home island's grass fills much of a picture taken in the grove.
            int grass = 0;
            for (int y = 0; y < image.Height; y += 4)
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.G > 140 && c.G > c.R + 30 && c.G > c.B + 50) grass++;
            }
            Assert.True(grass > image.Width * image.Height / 16 / 5, $"only {grass} grass samples: not a picture of the island");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
