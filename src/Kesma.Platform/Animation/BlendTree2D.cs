using System.Numerics;

namespace Kesma.Platform.Animation;

/// <summary>
/// Clips placed at points of a plane spanned by two float parameters (a character's sideways and forward
/// speed). The weights come from gradient bands: each clip's influence falls off linearly along the line to
/// every other clip and is the least of those falloffs; the influences are then scaled to sum to 1. So exactly
/// the clip at a sample point plays there, halfway between two neighbours each has half, and beyond the
/// outermost clip that clip keeps full weight instead of fading out. (With idle at (0, 0), standing still is
/// pure idle.)
/// </summary>
public sealed class BlendTree2D
{
    readonly List<AnimationClip> clips = new();
    readonly List<Vector2> positions = new();

    public BlendTree2D(string xParameter, string yParameter)
    {
        this.xParameter = xParameter ?? string.Empty;
        this.yParameter = yParameter ?? string.Empty;
    }

    public string xParameter { get; }
    public string yParameter { get; }
    public int count => clips.Count;
    public bool isFrozen { get; private set; }

    public AnimationClip GetClip(int index) => clips[index];
    public Vector2 GetPosition(int index) => positions[index];

    public BlendTree2D Add(AnimationClip clip, float x, float y) => Add(clip, new Vector2(x, y));

    public BlendTree2D Add(AnimationClip clip, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (isFrozen) throw new InvalidOperationException($"The blend tree over '{xParameter}', '{yParameter}' is already played by an animator and can no longer change.");
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            AnimationWarnings.Warn($"blend tree over '{xParameter}', '{yParameter}': clip '{clip.name}' has position {position}; it is left out.");
            return this;
        }
        foreach (var p in positions)
        {
            if (Vector2.DistanceSquared(p, position) > 1e-10f) continue;
            // Two clips on one point have no direction between them to blend along.
            AnimationWarnings.Warn($"blend tree over '{xParameter}', '{yParameter}': clip '{clip.name}' sits on the point {position} of another clip; it is left out.");
            return this;
        }
        clips.Add(clip);
        positions.Add(position);
        return this;
    }

    /// <summary>
    /// Writes the weight of each clip at <paramref name="point"/> into <paramref name="weights"/> (at least
    /// <see cref="count"/> long). The weights are never negative and sum to 1 whenever the tree has clips.
    /// </summary>
    public void ComputeWeights(Vector2 point, Span<float> weights)
    {
        int n = clips.Count;
        if (n == 0) return;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) point = Vector2.Zero;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = positions[i];
            var toPoint = point - pi;
            float influence = 1f;
            for (int j = 0; j < n && influence > 0f; j++)
            {
                if (j == i) continue;
                var edge = positions[j] - pi;
                float h = 1f - Vector2.Dot(toPoint, edge) / edge.LengthSquared();
                if (h < influence) influence = h;
            }
            influence = MathF.Max(0f, influence);
            weights[i] = influence;
            total += influence;
        }
        if (total > 1e-6f)
        {
            for (int i = 0; i < n; i++) weights[i] /= total;
            return;
        }
        // Every band can reach zero at once only in odd layouts; the nearest clip is the honest answer there.
        int nearest = 0;
        for (int i = 1; i < n; i++)
            if (Vector2.DistanceSquared(point, positions[i]) < Vector2.DistanceSquared(point, positions[nearest])) nearest = i;
        for (int i = 0; i < n; i++) weights[i] = i == nearest ? 1f : 0f;
    }

    internal void Freeze() => isFrozen = true;
}
