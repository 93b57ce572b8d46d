using System.Numerics;

namespace Kesma.Platform.Animation;

/// <summary>
/// The keys of one bone in one clip: local positions (straight lines between keys) and local rotations
/// (shortest arcs between keys). Before the first key and after the last the nearest key holds.
/// </summary>
internal sealed class BoneCurve
{
    readonly List<float> positionTimes = new();
    readonly List<Vector3> positions = new();
    readonly List<float> rotationTimes = new();
    readonly List<Quaternion> rotations = new();

    public BoneCurve(string bone) => this.bone = bone;

    public string bone { get; }
    public bool hasPosition => positions.Count > 0;
    public bool hasRotation => rotations.Count > 0;

    public void SetPosition(float time, Vector3 value)
    {
        int i = InsertionIndex(positionTimes, time, out bool replace);
        if (replace) positions[i] = value;
        else
        {
            positionTimes.Insert(i, time);
            positions.Insert(i, value);
        }
    }

    public void SetRotation(float time, Quaternion value)
    {
        int i = InsertionIndex(rotationTimes, time, out bool replace);
        if (replace) rotations[i] = value;
        else
        {
            rotationTimes.Insert(i, time);
            rotations.Insert(i, value);
        }
    }

    public Vector3 SamplePosition(float time)
    {
        int i = Segment(positionTimes, time, out float u);
        return u <= 0f ? positions[i] : Vector3.Lerp(positions[i], positions[i + 1], u);
    }

    public Quaternion SampleRotation(float time)
    {
        int i = Segment(rotationTimes, time, out float u);
        return u <= 0f ? rotations[i] : Quaternion.Slerp(rotations[i], rotations[i + 1], u);
    }

    /// <summary>The key at or before <paramref name="time"/>, and how far towards the next one it lies (0 when clamped).</summary>
    static int Segment(List<float> times, float time, out float u)
    {
        int last = times.Count - 1;
        u = 0f;
        if (last <= 0 || time <= times[0]) return 0;
        if (time >= times[last]) return last;
        int lo = 0, hi = last;
        // Invariant: times[lo] <= time < times[hi].
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        u = (time - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }

    static int InsertionIndex(List<float> times, float time, out bool replace)
    {
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        replace = i > 0 && times[i - 1] == time;
        return replace ? i - 1 : i;
    }
}
