using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Animation;

/// <summary>
/// A piece of motion: keyed local positions and rotations of named bones (descendants of the animator's
/// object, found by name) over a length in seconds, and timing marks that call operations when play passes
/// them. Clips are built in code, whole, before an animator plays them; clones of a character share them.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    readonly List<BoneCurve> curves = new();
    readonly List<TimingMark> marks = new();

    /// <param name="length">Seconds; a length that is not positive leaves the clip holding its first pose.</param>
    public AnimationClip(string name, float length, bool looping = false)
    {
        this.name = name ?? string.Empty;
        this.looping = looping;
        if (!(length > 0f) || !float.IsFinite(length))
        {
            // A zero-length loop would pass its marks infinitely often; holding the first pose is the one
            // safe reading.
            AnimationWarnings.Warn($"clip '{this.name}' has length {length}; it holds its first pose and its timing marks never fire.");
            length = 0f;
        }
        this.length = length;
    }

    public string name { get; }
    public float length { get; }
    public bool looping { get; }

    /// <summary>True once an animator plays the clip; after that it no longer changes.</summary>
    public bool isFrozen { get; private set; }

    /// <summary>The clip's timing marks in time order (marks at the same time keep the order they were added in).</summary>
    public IReadOnlyList<TimingMark> timingMarks => marks;

    public int curveCount => curves.Count;

    /// <summary>Names of the bones this clip keys, in the order they were first keyed.</summary>
    public string GetBoneName(int curveIndex) => curves[curveIndex].bone;

    public AnimationClip AddPositionKey(string bone, float time, Vector3 localPosition)
    {
        if (!AcceptKey(bone, ref time)) return this;
        if (!IsFinite(localPosition))
        {
            AnimationWarnings.Warn($"clip '{name}': position key of '{bone}' at {time}s is not a finite vector; it is left out.");
            return this;
        }
        CurveOf(bone).SetPosition(time, localPosition);
        return this;
    }

    public AnimationClip AddRotationKey(string bone, float time, Quaternion localRotation)
    {
        if (!AcceptKey(bone, ref time)) return this;
        var lengthSquared = localRotation.LengthSquared();
        if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared))
        {
            AnimationWarnings.Warn($"clip '{name}': rotation key of '{bone}' at {time}s is not a usable rotation; it is left out.");
            return this;
        }
        CurveOf(bone).SetRotation(time, Quaternion.Normalize(localRotation));
        return this;
    }

    /// <summary>A rotation key written as Euler degrees, as designers write them.</summary>
    public AnimationClip AddRotationKeyEuler(string bone, float time, Vector3 localEulerDegrees) =>
        AddRotationKey(bone, time, EulerAngles.ToQuaternion(localEulerDegrees));

    public AnimationClip AddMark(float time, string operation) =>
        AddMarkCore(time, operation, MarkArgumentKind.None, null, 0f, 0);

    public AnimationClip AddMark(float time, string operation, string argument) =>
        AddMarkCore(time, operation, MarkArgumentKind.String, argument ?? string.Empty, 0f, 0);

    public AnimationClip AddMark(float time, string operation, float argument) =>
        AddMarkCore(time, operation, MarkArgumentKind.Float, null, argument, 0);

    public AnimationClip AddMark(float time, string operation, int argument) =>
        AddMarkCore(time, operation, MarkArgumentKind.Int, null, 0f, argument);

    // ----- for the animator -----

    internal BoneCurve GetCurve(int index) => curves[index];

    internal void Freeze() => isFrozen = true;

    AnimationClip AddMarkCore(float time, string operation, MarkArgumentKind kind, string? s, float f, int n)
    {
        ThrowIfFrozen();
        if (string.IsNullOrEmpty(operation))
        {
            AnimationWarnings.Warn($"clip '{name}': a timing mark at {time}s names no operation; it is left out.");
            return this;
        }
        if (!AcceptTime($"timing mark '{operation}'", ref time)) return this;
        int i = marks.Count;
        while (i > 0 && marks[i - 1].time > time) i--;
        marks.Insert(i, new TimingMark(time, operation, kind, s, f, n));
        return this;
    }

    bool AcceptKey(string bone, ref float time)
    {
        ThrowIfFrozen();
        if (string.IsNullOrEmpty(bone))
        {
            AnimationWarnings.Warn($"clip '{name}': a key names no bone; it is left out.");
            return false;
        }
        return AcceptTime($"key of '{bone}'", ref time);
    }

    bool AcceptTime(string what, ref float time)
    {
        if (!float.IsFinite(time))
        {
            AnimationWarnings.Warn($"clip '{name}': {what} has time {time}; it is left out.");
            return false;
        }
        if (time < 0f || time > length)
        {
            AnimationWarnings.Warn($"clip '{name}': {what} at {time}s lies outside 0..{length}s; it is moved to the nearer end.");
            time = Math.Clamp(time, 0f, length);
        }
        return true;
    }

    BoneCurve CurveOf(string bone)
    {
        foreach (var c in curves)
            if (c.bone == bone) return c;
        var curve = new BoneCurve(bone);
        curves.Add(curve);
        return curve;
    }

    void ThrowIfFrozen()
    {
        // Animators bind to a clip's bones and marks once; a clip that changed under them would be played
        // half old, half new. Build clips whole before they play.
        if (isFrozen) throw new InvalidOperationException($"Clip '{name}' is already played by an animator and can no longer change.");
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public override string ToString() => $"clip '{name}' ({length}s{(looping ? ", looping" : "")})";
}
