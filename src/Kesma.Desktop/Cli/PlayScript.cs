/*
 * Turns a text script into a list of timed input steps that ScriptedInput replays frame by frame.
 * Load checks the file, reads a bounded amount and hands its lines to Parse, which validates each
 * line in turn and builds the only instances. A bad line, an unreadable file or an oversized one
 * ends in a UsageException, so no partly read script gets out. Steps stay in file order with times
 * that never decrease, and both endTime and the replay rely on that.
 */
using System.Globalization;

namespace Kesma.Desktop.Cli;

/// <summary>
/// Timed input for a run: one event a line, times in game seconds from the start, positions as fractions
/// of the window (x from the left, y from the top). A malformed line fails the whole script.
/// </summary>
public sealed class PlayScript
{
    public enum Kind { Tap, Down, Move, Up, KeyDown, KeyUp }

    /// <summary>
    /// Pointer steps leave key null and key steps leave x and y at 0; ScriptedInput dereferences
    /// key for key steps. It also flips y, so 0.25 0.25 in an 800 by 600 window becomes pixel (200,
    /// 450).
    /// </summary>
    public readonly record struct Step(double time, Kind kind, float x, float y, string? key, int line);

    PlayScript(List<Step> steps) => this.steps = steps;

    public IReadOnlyList<Step> steps { get; }

    /// <summary>
    /// The last step is the latest because Parse refuses decreasing times; an empty script ends at
    /// 0.
    /// </summary>
    public double endTime => steps.Count == 0 ? 0 : steps[^1].time;

    /// <summary>Far beyond any script a person or a tool writes, and small enough to read at once.</summary>
    public const long largestScript = 16L * 1024 * 1024;

    public static PlayScript Load(string path)
    {
        var kind = FileKind.Of(path);
        if (kind == FileKind.Kind.Missing) throw new UsageException($"cannot read the play script '{path}': there is no such file");
        if (kind != FileKind.Kind.Regular) throw new UsageException($"the play script '{path}' is not a regular file (a folder, device or pipe)");
        string text;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Read at most one byte past the bound, so a file that grows while we read cannot take the memory.
            var bytes = new byte[(int)Math.Min(stream.Length, largestScript) + 1];
            // A single Read may return fewer bytes than asked, so this repeats until the buffer is
            // full or the file ends; only the extra byte can push read past the limit.
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read > largestScript) throw new UsageException($"the play script '{path}' is larger than 16 MB");
            text = new StreamReader(new MemoryStream(bytes, 0, read)).ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read the play script '{path}': {e.Message}");
        }
        return Parse(text.ReplaceLineEndings("\n").Split('\n'), path);
    }

    public static PlayScript Parse(IReadOnlyList<string> lines, string name = "script")
    {
        var steps = new List<Step>();
        for (int n = 0; n < lines.Count; n++)
        {
            var text = lines[n];
            var hash = text.IndexOf('#');
            // Cutting at the first '#' allows notes after an event; a line left empty is skipped
            // yet still counts in lineNo.
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var lineNo = n + 1;
            string Fail(string why) => throw new UsageException($"{name} line {lineNo}: {why}");

            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
                Fail($"'{words[0]}' is not a time in seconds");
            // Equal times are allowed and keep their file order. The replay stops at the first
            // step not yet due, so an earlier time behind it would fire late.
            if (steps.Count > 0 && time < steps[^1].time) Fail("times must not go backwards");
            if (words.Length < 2) Fail("an event is missing after the time");

            float Fraction(int i)
            {
                if (i >= words.Length) Fail("a position needs x and y fractions");
                if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f < 0 || f > 1)
                    Fail($"'{words[i]}' is not a fraction of the window from 0 to 1");
                return f;
            }

            void Expect(int count)
            {
                // The count includes the time and the event name: '1.5 tap 0.5' has 3 words
                // against 4, and the message asks for 2 values.
                if (words.Length != count) Fail($"'{words[1]}' takes {count - 2} value(s)");
            }

            switch (words[1].ToLowerInvariant())
            {
                case "tap": Expect(4); steps.Add(new Step(time, Kind.Tap, Fraction(2), Fraction(3), null, lineNo)); break;
                case "down": Expect(4); steps.Add(new Step(time, Kind.Down, Fraction(2), Fraction(3), null, lineNo)); break;
                case "move": Expect(4); steps.Add(new Step(time, Kind.Move, Fraction(2), Fraction(3), null, lineNo)); break;
                case "up": Expect(2); steps.Add(new Step(time, Kind.Up, 0, 0, null, lineNo)); break;
                case "key":
                    Expect(4);
                    var state = words[3].ToLowerInvariant();
                    if (state != "down" && state != "up") Fail($"a key is 'down' or 'up', not '{words[3]}'");
                    if (!KeyNames.IsKnown(words[2])) Fail($"'{words[2]}' is not a key name (use names like W, A, S, D, UP, SPACE, ENTER)");
                    steps.Add(new Step(time, state == "down" ? Kind.KeyDown : Kind.KeyUp, 0, 0, KeyNames.Normalise(words[2]), lineNo));
                    break;
                default: Fail($"unknown event '{words[1]}' (tap, down, move, up or key)"); break;
            }
        }
        return new PlayScript(steps);
    }
}
