using System.Numerics;
using Kesma.Game.Combat;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Content.Development;

/// <summary>
/// A stand-in tree or rock for the attack yard: it names the tool that should strike it, never breaks, and
/// shakes and counts each blow, so swings can be watched and checked without the real gathering.
/// </summary>
public sealed class PracticeTarget : Behaviour, IHitable
{
    [Designer] public HandPropType tool = HandPropType.Axe;

    /// <summary>The drawn part that shakes; the body's own object stays still for the physics.</summary>
    [Designer] public Transform? look;

    public int blows;
    public float damageTaken;
    Tween? shake;

    public bool IsValidTarget() => true;

    public bool TakeDamage(float damage)
    {
        blows++;
        damageTaken += damage;
        if (look != null)
        {
            shake?.Kill();
            look.localRotation = Quaternion.Identity;
            shake = look.TweenShakeRotation(0.3f, 9f, vibrato: 14);
        }
        return false;
    }

    public Transform GetTransform() => transform;

    public HandPropType GetHandPropType() => tool;
}
