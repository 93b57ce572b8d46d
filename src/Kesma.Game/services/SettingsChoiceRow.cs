using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Services;

/// <summary>
/// A settings row that picks one of a few numbers (a frame-rate cap): its − and + buttons step to the
/// neighbouring choice, and its label shows the setting as it is (read back after every change). A value
/// that is none of the choices (given on the command line) shows as it is and steps to the nearest choice
/// on either side. Each button dims at its end of the list.
/// </summary>
public sealed class SettingsChoiceRow : Component, IPauseRow
{
    [Designer] public TextLabel valueLabel = null!;
    [Designer] public Button lowerButton = null!;
    [Designer] public Button raiseButton = null!;

    /// <summary>The choices, lowest first; the word's value, if listed, comes last.</summary>
    [Designer] public int[] choices = [];

    /// <summary>The value shown as a word instead of a number, and counted above every number (0, no cap, shows as "OFF").</summary>
    [Designer] public int wordValue;
    [Designer] public string word = "OFF";

    /// <summary>Reads the setting.</summary>
    public Func<int>? read;

    /// <summary>Changes the setting.</summary>
    public Action<int>? write;

    public int value => read?.Invoke() ?? 0;

    public void Raise()
    {
        if (read == null || write == null) return;
        int v = Rank(read());
        foreach (var c in choices)
        {
            if (Rank(c) <= v) continue;
            write(c);
            break;
        }
        Refresh();
    }

    public void Lower()
    {
        if (read == null || write == null) return;
        int v = Rank(read());
        for (int i = choices.Length - 1; i >= 0; i--)
        {
            if (Rank(choices[i]) >= v) continue;
            write(choices[i]);
            break;
        }
        Refresh();
    }

    public void Refresh()
    {
        int v = value;
        if (v == wordValue) valueLabel.text = word;
        else valueLabel.SetNumber(v);
        lowerButton.interactable = choices.Length > 0 && Rank(v) > Rank(choices[0]);
        raiseButton.interactable = choices.Length > 0 && Rank(v) < Rank(choices[^1]);
    }

    int Rank(int v) => v == wordValue ? int.MaxValue : v;
}
