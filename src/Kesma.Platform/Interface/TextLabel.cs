using System.Globalization;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// A line (or a few) of text in the game's font. Counters and timers that change every frame go through
/// <see cref="SetNumber"/> or <see cref="SetTime"/>: the label writes them into a buffer of its own, with its
/// <see cref="prefix"/> and <see cref="suffix"/> around them, so changing a number allocates nothing.
/// Whoever draws the label lays its glyphs out again only when <see cref="textVersion"/> moves on.
/// </summary>
public sealed class TextLabel : InterfaceElement
{
    // Versions are unique across all labels, so a drawer's cache can never mistake one text for another.
    static int lastVersion;

    public TextLabel() => takesTouches = false;

    [Designer] string designerText = "";

    /// <summary>Written before a number set with <see cref="SetNumber"/> or <see cref="SetTime"/> ("LEVEL ").</summary>
    [Designer] public string prefix = "";

    /// <summary>Written after a number ("s", " / 10").</summary>
    [Designer] public string suffix = "";

    /// <summary>Height of the text in canvas units.</summary>
    [Designer] public float fontSize = 48f;
    [Designer] public TextAlignment alignment = TextAlignment.Center;
    [Designer] public bool outline;

    // Made with the label and kept through a pooled clone's lives, so the first number a new label shows (an
    // entry of a site's board, made in the frame a level is finished) makes nothing.
    char[] buffer = new char[32];
    int bufferLength;
    bool showsBuffer;
    string? bufferText;

    /// <summary>Moves on each time the shown text changes (never for the same text set again).</summary>
    public int textVersion { get; private set; } = ++lastVersion;

    /// <summary>
    /// The text shown. Setting it to what is already shown changes nothing; reading it after a number was
    /// set makes that text into a string once.
    /// </summary>
    public string text
    {
        get => showsBuffer ? bufferText ??= new string(buffer, 0, bufferLength) : designerText;
        set
        {
            value ??= "";
            if (showsBuffer ? shownText.SequenceEqual(value) : value == designerText)
            {
                if (showsBuffer) bufferText ??= value;
                return;
            }
            designerText = value;
            showsBuffer = false;
            bufferText = null;
            textVersion = ++lastVersion;
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> shownText => showsBuffer ? buffer.AsSpan(0, bufferLength) : designerText.AsSpan();

    /// <summary>Shows prefix, the number in plain digits, suffix: "LEVEL 3", "1250".</summary>
    public void SetNumber(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture);
        Show(digits[..n]);
    }

    /// <summary>Shows prefix, the seconds as minutes and two-digit seconds, suffix: "1:05". Negative times show as 0:00.</summary>
    public void SetTime(int seconds)
    {
        seconds = Math.Max(0, seconds);
        Span<char> clock = stackalloc char[14];
        (seconds / 60).TryFormat(clock, out var n, default, CultureInfo.InvariantCulture);
        clock[n++] = ':';
        var s = seconds % 60;
        clock[n++] = (char)('0' + s / 10);
        clock[n++] = (char)('0' + s % 10);
        Show(clock[..n]);
    }

    void Show(ReadOnlySpan<char> middle)
    {
        int length = prefix.Length + middle.Length + suffix.Length;
        if (showsBuffer && length == bufferLength
            && shownText.StartsWith(prefix) && shownText[prefix.Length..].StartsWith(middle) && shownText.EndsWith(suffix))
            return;
        if (buffer.Length < length) buffer = new char[Math.Max(32, length)];
        prefix.AsSpan().CopyTo(buffer);
        middle.CopyTo(buffer.AsSpan(prefix.Length));
        suffix.AsSpan().CopyTo(buffer.AsSpan(prefix.Length + middle.Length));
        bufferLength = length;
        showsBuffer = true;
        bufferText = null;
        textVersion = ++lastVersion;
    }
}
