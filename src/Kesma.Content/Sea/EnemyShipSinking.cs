/*
 * Drives a wreck's hull from its age alone: creation loads the foam bursts, the first frame stamps
 * the birth time that every later pose is measured from, and updates run until the object destroys
 * itself.
 */
using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>A wreck's last moments: it lists to one side, noses down and slips under, then is gone.</summary>
public sealed class EnemyShipSinking : Behaviour
{
    const float listSeconds = 1.2f;
    const float sinkSeconds = 2.6f;
    const float depth = 3.5f;

    [Designer] public Transform hull = null!;
    [Designer] public ParticleEffect? bubbles;

    float born;

    protected override void OnCreate()
    {
        if (bubbles == null) return;
        // Emptied first, so bursts already in the list don't add to the shared ones.
        bubbles.bursts.Clear();
        bubbles.bursts.AddRange(SeaFoam.wreck);
    }

    protected override void OnFirstFrame()
    {
        born = Time.gameTime;
        bubbles?.Play();
    }

    protected override void OnUpdate()
    {
        var age = Time.gameTime - born;
        var list = MathF.Min(1f, age / listSeconds);
        // Fast at first, then settling: at 0.6 s the tilt is already 0.75 of its final radians.
        var eased = 1f - (1f - list) * (1f - list);
        hull.localRotation = Quaternion.CreateFromYawPitchRoll(0f, eased * 0.35f, eased * 0.55f);
        // Starts at 0.3 s and ends at 2.9 s, before the removal at 3.1 s.
        var sink = Math.Clamp((age - 0.3f) / sinkSeconds, 0f, 1f);
        hull.localPosition = new Vector3(0, -depth * sink * sink, 0);
        if (age >= sinkSeconds + 0.5f) SceneObject.Destroy(sceneObject);
    }
}
