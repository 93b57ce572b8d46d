using System.Numerics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Rendering;

/// <summary>
/// A soft dark blob on the ground under an object, so it stands on the ground instead of floating. It
/// follows the object; as the object rises above its ground the blob shrinks and fades, and it is gone at
/// <see cref="fadeHeight"/>. The backend draws every shadow of a frame together.
/// </summary>
public sealed class ContactShadow : Component
{
    /// <summary>How far the blob reaches from the object's foot while it stands on the ground, in world units.</summary>
    [Designer] public float radius = 0.5f;

    /// <summary>How dark the blob is at its middle, 0–1.</summary>
    [Designer] public float opacity = 0.35f;

    /// <summary>The height above the ground at which the blob has shrunk to nothing visible.</summary>
    [Designer] public float fadeHeight = 3f;

    /// <summary>
    /// The ground's world height under the object. Unset, the object stands on the ground wherever it goes
    /// (a walker's feet, a tree's foot), so the blob lies at the object's own height.
    /// </summary>
    [Designer] public float? groundHeight;

    /// <summary>What is left of the blob at the smallest, as a share of <see cref="radius"/>.</summary>
    public const float smallestShare = 0.4f;

    /// <summary>
    /// Where the blob lies this frame, how far it reaches and how dark it is; false when nothing of it shows
    /// (risen past <see cref="fadeHeight"/>, no size or no darkness).
    /// </summary>
    public bool Footprint(out Vector3 centre, out float reach, out float darkness) =>
        Footprint(transform.position, transform.lossyScale, out centre, out reach, out darkness);

    /// <summary>The footprint of this shadow for an object at <paramref name="position"/> with that scale.</summary>
    public bool Footprint(Vector3 position, Vector3 scale, out Vector3 centre, out float reach, out float darkness)
    {
        var ground = groundHeight ?? position.Y;
        var height = MathF.Max(0f, position.Y - ground);
        // The square keeps a hop's shadow dark near the ground and lets it go quickly higher up.
        var left = fadeHeight > 0f ? 1f - Math.Clamp(height / fadeHeight, 0f, 1f) : height > 0f ? 0f : 1f;
        left *= left;
        var size = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        centre = new Vector3(position.X, ground, position.Z);
        reach = size * (smallestShare + (1f - smallestShare) * left);
        darkness = Math.Clamp(opacity, 0f, 1f) * left;
        return reach > 0f && darkness > 0.002f && float.IsFinite(reach) && float.IsFinite(centre.X + centre.Y + centre.Z);
    }
}
