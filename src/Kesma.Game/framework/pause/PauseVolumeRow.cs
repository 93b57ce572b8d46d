using Kesma.Platform.Audio;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// A pause-panel row for a volume in whole percent: its − and + buttons step it by <see cref="step"/>
/// within 0–100, and its number shows the volume as it is (read back after every change). Each button
/// dims at its end of the range.
/// </summary>
public sealed class PauseVolumeRow : Component, IPauseRow
{
    public const int maxPercent = 100;

    /// <summary>Shows the percent through the label's own buffer, so stepping allocates nothing.</summary>
    [Designer] public TextLabel valueLabel = null!;
    [Designer] public Button lowerButton = null!;
    [Designer] public Button raiseButton = null!;
    [Designer] public int step = 10;

    /// <summary>
    /// An effect played once after each change, at the new level, so the player hears what was set; null
    /// for a volume that is heard on its own (the music goes on playing under the panel).
    /// </summary>
    [Designer] public string? sample;

    /// <summary>Reads the volume.</summary>
    public Func<int>? read;

    /// <summary>Changes the volume.</summary>
    public Action<int>? write;

    public int value => read?.Invoke() ?? 0;

    public void Raise() => StepBy(1);

    public void Lower() => StepBy(-1);

    public void Refresh()
    {
        int v = value;
        valueLabel.SetNumber(v);
        lowerButton.interactable = v > 0;
        raiseButton.interactable = v < maxPercent;
    }

    void StepBy(int direction)
    {
        if (read == null || write == null || step <= 0) return;
        int before = read();
        // Onto the grid of steps: a volume stored as 85 goes to 90 or 80, so the row keeps to round numbers.
        int next = direction > 0 ? (before / step + 1) * step : ((before + step - 1) / step - 1) * step;
        write(Math.Clamp(next, 0, maxPercent));
        Refresh();
        if (sample != null && read() != before) Sound.Play(sample);
    }
}
