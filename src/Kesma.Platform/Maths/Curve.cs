using Kesma.Platform.Scenes;

namespace Kesma.Platform;

/// <summary>
/// A designer curve: keys of time, value and in/out tangents, Hermite between keys, and the end values
/// held outside them.
/// </summary>
public sealed class Curve : ISharedAsset
{
    public readonly record struct Key(float time, float value, float inTangent = 0f, float outTangent = 0f);

    readonly Key[] keys;

    public Curve(params Key[] keys)
    {
        var sorted = (Key[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        this.keys = sorted;
    }

    public int length => keys.Length;
    public Key this[int index] => keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Key(t0, v0, slope, slope), new Key(t1, v1, slope, slope));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new Key(t0, v0), new Key(t1, v1));

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(t) || t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        int i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.time - a.time;
        if (span <= 0f) return b.value;
        var s = (t - a.time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        // Cubic Hermite with tangents in value per unit of time, scaled to the segment.
        return (2f * s3 - 3f * s2 + 1f) * a.value
               + (s3 - 2f * s2 + s) * a.outTangent * span
               + (-2f * s3 + 3f * s2) * b.value
               + (s3 - s2) * b.inTangent * span;
    }
}
