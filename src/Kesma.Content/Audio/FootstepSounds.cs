using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Audio;

/// <summary>
/// A light tick for each step the character takes, counted by the ground it covers rather than by the walk
/// animation, so the ticks keep pace with any stride and any speed.
/// </summary>
public sealed class FootstepSounds : Behaviour
{
    /// <summary>Ground covered by one step.</summary>
    [Designer] public float stepLength = 1.2f;
    [Designer] public float volume = 1f;
    [Designer] public string sound = GameSounds.footstep;

    Vector3 last;
    float travelled;

    protected override void OnFirstFrame()
    {
        last = transform.position;
        // The first step of a walk falls half a step in, as a foot leaves the ground at once.
        travelled = stepLength * 0.5f;
    }

    protected override void OnUpdate()
    {
        var now = transform.position;
        var moved = new Vector2(now.X - last.X, now.Z - last.Z).Length();
        last = now;
        if (stepLength <= 0f) return;
        if (moved <= 0f)
        {
            travelled = stepLength * 0.5f;
            return;
        }
        // A jump of many steps in one frame is a warp, not a walk.
        if (moved > stepLength * 3f) return;
        travelled += moved;
        if (travelled < stepLength) return;
        travelled %= stepLength;
        Sound.PlayAt(sound, now, volume);
    }
}
