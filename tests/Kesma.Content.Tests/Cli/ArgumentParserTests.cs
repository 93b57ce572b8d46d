/*
 * Checks how the command line becomes run options, and which text is printed instead of a run.
 * Accepted arguments are compared option by option, including values the parser derives from a
 * combination, such as the fixed frame time of a headless bot run. Refused arguments must raise a
 * usage error whose single line names the problem. Help and version requests go through a separate
 * call that reports whether it answered, and the last test covers how control characters are made
 * visible in console text.
 */
using Kesma.Content.Playthrough;
using Kesma.Desktop.Cli;

namespace Kesma.Content.Tests.Cli;

public sealed class ArgumentParserTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed's -3 must be read as a value although it begins with a dash like an option.
        var o = ArgumentParser.Parse(new[]
        {
            "--headless", "--frames", "60", "--fixed-dt", "0.02", "--stage", "1", "--data-dir", "/tmp/x", "--seed", "-3",
            "--play", "p.txt", "--report", "r.json", "--window", "800x600", "--fps-cap", "30",
            "--msaa", "0",
        });
        Assert.True(o.headless);
        Assert.Equal(60, o.frames);
        Assert.Equal(0.02, o.fixedDt);
        Assert.Equal(1, o.stage);
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.Equal(-3, o.seed);
        Assert.Equal("p.txt", o.playScriptPath);
        Assert.Equal("r.json", o.reportPath);
        Assert.Equal((800, 600), (o.windowWidth, o.windowHeight));
        Assert.Equal(30, o.fpsCap);
        Assert.Equal(0, o.msaa);
        // No argument above names this setting. The parser derives it from the others, and it is
        // false when there are none.
        Assert.True(o.neverPause);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bot_run_ends_by_itself_headless_and_never_pauses_in_a_window(bool headless)
    {
        // Headless without a frame count is otherwise refused as a run that would never end; the
        // bot is what makes it acceptable here.
        var o = ArgumentParser.Parse(headless ? ["--headless", "--bot"] : ["--bot"]);
        Assert.True(o.bot);
        Assert.Equal(headless, o.headless);
        // Only the headless bot gets 1/60 s by default. In a window the value stays null, meaning
        // that no fixed frame time was asked for.
        Assert.Equal(headless ? 1.0 / 60.0 : null, o.fixedDt);
        Assert.True(o.neverPause);
    }

    [Theory]
    [InlineData("boarded+5", BotMilestone.Boarded, 5.0)]
    [InlineData("axe", BotMilestone.Axe, 0.0)]
    [InlineData("enemyShipFought+0.5", BotMilestone.EnemyShipFought, 0.5)]
    [InlineData("landEnemyFought+3600", BotMilestone.LandEnemyFought, 3600.0)]
    public void A_watched_bot_run_takes_its_picture_at_a_moment_of_its_route(string moment, BotMilestone milestone, double after)
    {
        var o = ArgumentParser.Parse(["--bot", "--screenshot", "a.png", "--screenshot-at", moment]);
        // Without a plus sign the delay is 0, so "axe" means the moment the milestone is reached.
        Assert.Equal(new BotMoment(milestone, after), o.screenshotAt);
        // The text must survive the round trip: a zero delay is left out again, so "axe" does not
        // come back as "axe+0", and 0.5 keeps its decimal point.
        Assert.Equal(moment, o.screenshotAt.ToString());
        // The bot is tuned to the fixed frame, and the moment is the same game second at any frame time.
        Assert.Equal(1.0 / 60.0, o.fixedDt);
    }

    [Fact]
    public void No_arguments_open_the_game_in_a_window()
    {
        var o = ArgumentParser.Parse(Array.Empty<string>());
        // The defaults. Null has to stay distinct from a chosen value: a frame cap of null leaves
        // the stored setting alone, while 0 asks for no cap.
        Assert.False(o.headless);
        Assert.Null(o.frames);
        Assert.Equal((1280, 720), (o.windowWidth, o.windowHeight));
        // Nothing on the command line overrides the stored window settings.
        Assert.Null(o.msaa);
        Assert.Null(o.fpsCap);
        Assert.Null(o.fullscreenChoice);
        Assert.False(o.bot);
        Assert.False(o.neverPause);
    }

    /// <summary>
    /// Each row gives a fragment of the expected message, then the arguments. Several rows sit just
    /// past a limit: 0.000009 is under the least frame time of 1e-5, and 3601 is one second over
    /// the longest delay. Others are well formed but still refused, such as a 10x10 window. NaN
    /// gets its own message, as it is no number of seconds at all. Exponents are taken for the
    /// frame time but not for a screenshot delay, so "boarded+1e3" fails. A new rule in the parser
    /// should get a row here.
    /// </summary>
    [Theory]
    [InlineData("needs a value", "--frames")]
    [InlineData("above 0", "--frames", "0")]
    [InlineData("whole number", "--frames", "ten")]
    [InlineData("from 1e-5 to 1 second", "--fixed-dt", "-1")]
    [InlineData("from 1e-5 to 1 second", "--fixed-dt", "1e-300")]
    [InlineData("from 1e-5 to 1 second", "--fixed-dt", "0.000009")]
    [InlineData("from 1e-5 to 1 second", "--fixed-dt", "1.5")]
    [InlineData("needs a path", "--data-dir", "")]
    [InlineData("needs a path", "--data-dir", "   ")]
    [InlineData("needs a path", "--scene", "look-book", "--data-dir", "\t")]
    [InlineData("needs a path", "--report", "")]
    [InlineData("needs a path", "--screenshot", " ")]
    [InlineData("needs a path", "--play", "")]
    [InlineData("number of seconds", "--fixed-dt", "NaN")]
    [InlineData("0 or more", "--stage", "-1")]
    [InlineData("like 1280x720", "--window", "big")]
    [InlineData("like 1280x720", "--window", "10x10")]
    [InlineData("needs 0 or 4", "--msaa", "2")]
    [InlineData("needs 0 or 4", "--msaa", "four")]
    [InlineData("unknown option", "--speed", "2")]
    [InlineData("unexpected argument", "stage1")]
    [InlineData("given twice", "--seed", "1", "--seed", "2")]
    [InlineData("cannot be used together", "--stage", "1", "--scene", "look-book")]
    [InlineData("would never end", "--headless")]
    [InlineData("each drives the finger", "--bot", "--play", "p.txt")]
    [InlineData("not a development scene", "--headless", "--bot", "--scene", "look-book")]
    [InlineData("needs a window", "--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("needs a window", "--headless", "--frames", "5", "--windowed")]
    [InlineData("cannot be used together", "--fullscreen", "--windowed")]
    [InlineData("0 or more", "--fps-cap", "-30")]
    [InlineData("add --bot", "--screenshot", "a.png", "--screenshot-at", "boarded")]
    [InlineData("needs --screenshot PATH", "--bot", "--screenshot-at", "boarded")]
    [InlineData("needs a window", "--headless", "--bot", "--screenshot", "a.png", "--screenshot-at", "boarded")]
    [InlineData("a milestone of the bot's route (axe, treesCut,", "--bot", "--screenshot", "a.png", "--screenshot-at", "sailing")]
    [InlineData("not 'Boarded'", "--bot", "--screenshot", "a.png", "--screenshot-at", "Boarded")]
    [InlineData("optionally +SECONDS", "--bot", "--screenshot", "a.png", "--screenshot-at", "boarded+")]
    [InlineData("optionally +SECONDS", "--bot", "--screenshot", "a.png", "--screenshot-at", "boarded+-1")]
    [InlineData("optionally +SECONDS", "--bot", "--screenshot", "a.png", "--screenshot-at", "boarded+1e3")]
    [InlineData("optionally +SECONDS", "--bot", "--screenshot", "a.png", "--screenshot-at", "boarded+3601")]
    [InlineData("optionally +SECONDS", "--bot", "--screenshot", "a.png", "--screenshot-at", "boarded+5+5")]
    [InlineData("needs a value", "--bot", "--screenshot", "a.png", "--screenshot-at")]
    public void Nonsense_is_refused_with_a_clear_line(string expected, params string[] args)
    {
        args = args.Select(a => a.Replace("\\t", "\t")).ToArray();
        // Throws accepts exactly this exception type, so a format or overflow error escaping from
        // number parsing fails the test.
        var e = Assert.Throws<UsageException>(() => ArgumentParser.Parse(args));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    /// <summary>
    /// Three outcomes: true and false override the stored window setting for this run, null leaves
    /// it as it is.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, true)]
    [InlineData(new[] { "--windowed" }, false)]
    [InlineData(new string[0], null)]
    public void Fullscreen_and_windowed_choose_the_run_s_window(string[] args, bool? expected) =>
        Assert.Equal(expected, ArgumentParser.Parse(args).fullscreenChoice);

    /// <summary>
    /// The lowest value taken: 0 is kept as 0 and not turned into null, while -30 is refused.
    /// </summary>
    [Fact]
    public void A_frame_cap_of_0_asks_for_no_cap_this_run() => Assert.Equal(0, ArgumentParser.Parse(["--fps-cap", "0"]).fpsCap);

    /// <summary>
    /// Both ends of the range belong to it: 1e-5 and 1 pass.
    /// </summary>
    [Theory]
    [InlineData("1e-5")]
    [InlineData("1")]
    [InlineData("0.0166")]
    public void Frame_times_at_and_inside_the_bounds_are_taken(string text)
    {
        // Parsed with the invariant culture, so the expected number does not change on a machine
        // that writes decimals with a comma.
        Assert.Equal(double.Parse(text, System.Globalization.CultureInfo.InvariantCulture), ArgumentParser.Parse(["--fixed-dt", text]).fixedDt);
    }

    /// <summary>
    /// In the last row help comes after a bad frame count and is still answered, so the request
    /// must be found before the other arguments are judged.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames", "nope", "--help")]
    public void Help_prints_the_usage_and_a_line_for_every_option(params string[] args)
    {
        var output = new StringWriter();
        Assert.True(CommandLineHelp.TryAnswer(args, output));
        var text = output.ToString();
        Assert.StartsWith("usage: kesma-islands", text);
        // The options are collected from the usage text itself, with repeats dropped, so an option
        // added there without a help line of its own fails this test.
        var options = System.Text.RegularExpressions.Regex.Matches(ArgumentParser.usage, "--[a-z-]+").Select(m => m.Value).Distinct();
        foreach (var option in options)
            Assert.Contains(text.Split('\n'), line => line.TrimStart().StartsWith(option, StringComparison.Ordinal));
    }

    [Fact]
    public void Version_prints_the_name_and_version_and_a_run_is_no_question()
    {
        var output = new StringWriter();
        Assert.True(CommandLineHelp.TryAnswer(["--version"], output));
        Assert.Matches(@"^kesma-islands \d+\.\d+\.\d+", output.ToString());
        // False means nothing was asked and the run should go ahead, so ordinary options must not
        // be taken for a question.
        Assert.False(CommandLineHelp.TryAnswer(["--frames", "3"], new StringWriter()));
    }

    /// <summary>
    /// Escape, newline, return and tab get their short forms, and the bell, which has none here,
    /// becomes a two-digit hex code. Printable text passes unchanged, accents and other scripts
    /// included, so only control characters are rewritten.
    /// </summary>
    [Theory]
    [InlineData("plain name", "plain name")]
    [InlineData("\u001b[31mred", "\\e[31mred")]
    [InlineData("a\nb\r\tc", "a\\nb\\r\\tc")]
    [InlineData("bell\u0007", "bell\\x07")]
    [InlineData("ünïcode 名", "ünïcode 名")]
    public void Control_characters_are_shown_escaped(string text, string shown)
    {
        Assert.Equal(shown, ConsoleText.Escape(text));
    }
}
