using System.Globalization;
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Content.Development;

/// <summary>Writes how long the site's saves took into the log as the tester closes, for the figures of a run.</summary>
public sealed class SaveTimeReport : Behaviour
{
    [Designer] public SpendArea area = null!;

    protected override void OnDestroyed()
    {
        if (area.saveCount == 0) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "building site saves: {0}, mean {1:F3} ms, longest {2:F3} ms",
            area.saveCount, area.totalSaveMilliseconds / area.saveCount, area.longestSaveMilliseconds));
    }
}
