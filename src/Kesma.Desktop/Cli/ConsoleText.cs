using System.Globalization;
using System.Text;

namespace Kesma.Desktop.Cli;

/// <summary>
/// Text from the command line or a file, made safe to show on a terminal: control characters (escape
/// sequences among them) would otherwise move the cursor, recolour or clear the player's terminal.
/// </summary>
public static class ConsoleText
{
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        bool clean = true;
        foreach (char c in text)
        {
            if (char.IsControl(c)) { clean = false; break; }
        }
        if (clean) return text;

        var shown = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n': shown.Append("\\n"); break;
                case '\r': shown.Append("\\r"); break;
                case '\t': shown.Append("\\t"); break;
                case '\u001b': shown.Append("\\e"); break;
                default:
                    if (char.IsControl(c)) shown.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    else shown.Append(c);
                    break;
            }
        }
        return shown.ToString();
    }

    /// <summary>The one line a failed run prints: "kesma-islands: message", escaped.</summary>
    public static void Fail(string message) => Console.Error.WriteLine($"kesma-islands: {Escape(message)}");
}
