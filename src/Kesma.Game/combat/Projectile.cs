using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Combat;

/// <summary>
/// A shot that homes on its target's chest and hurts the first unit its trigger volume touches, whichever
/// unit that is. With its target gone it flies straight on; after three seconds it removes itself.
/// </summary>
public sealed class Projectile : Behaviour
{
    const float lifetime = 3f;

    /// <summary>Aimed this far above the target's feet.</summary>
    static readonly Vector3 aimHeight = new(0f, 1f, 0f);

    [Designer] public float speed;
    public int damage;
    public Transform? target;
    public float destroyTimestamp;
    bool spent;

    public void Shoot(IHitable target, int damage)
    {
        this.target = target.GetTransform();
        this.damage = damage;
        destroyTimestamp = Time.gameTime + lifetime;
    }

    protected override void OnUpdate()
    {
        var step = speed * Time.frameTime;
        if (target != null && !target.sceneObject.IsDestroyed)
        {
            var aim = target.position + aimHeight;
            var p = transform.position;
            var way = aim - p;
            var length = way.Length();
            p = length <= step ? aim : p + way / length * step;
            transform.position = p;
            var remaining = aim - p;
            if (remaining.LengthSquared() > 1e-10f) transform.rotation = LookRotation.Create(Vector3.Normalize(remaining), Vector3.UnitY);
        }
        else
        {
            transform.position += transform.forward * step;
        }
        if (Time.gameTime > destroyTimestamp) Destroy(sceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Removal waits for the end of the frame: a second unit touched in the same step is not hit too.
        if (spent || !other.TryGetRigidbodyComponent<UnitController>(out var unit)) return;
        spent = true;
        unit!.TakeDamage(damage);
        Destroy(sceneObject);
    }
}
