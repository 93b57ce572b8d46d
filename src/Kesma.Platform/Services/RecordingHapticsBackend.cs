namespace Kesma.Platform.Services;

/// <summary>Remembers every impact that got through the switch, so a test can check that an action is felt.</summary>
public sealed class RecordingHapticsBackend : IHapticsBackend
{
    readonly List<HapticImpact> felt = new(64);

    /// <summary>Every impact in the order it came.</summary>
    public IReadOnlyList<HapticImpact> impacts => felt;

    public bool disposed { get; private set; }

    public void Impact(HapticImpact impact) => felt.Add(impact);

    public int Count(HapticImpact impact)
    {
        int n = 0;
        foreach (var i in felt)
            if (i == impact) n++;
        return n;
    }

    public void Clear() => felt.Clear();

    public void Dispose() => disposed = true;
}
