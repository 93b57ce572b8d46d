using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Combat;

/// <summary>
/// A unit's sensor: the valid hitables within a sphere around it, nearest first. It runs every frame for
/// every unit, so it keeps one collider buffer and one result list and allocates nothing per query.
/// </summary>
public sealed class ClosestTargetFinder : Behaviour
{
    /// <summary>Colliders seen per query; any beyond the buffer go unseen that frame.</summary>
    [Designer] public int cacheSize;
    [Designer] public float sensorRadius;
    [Designer] public int sensorMask;

    /// <summary>The finder's position at the last sort, which distances are measured from.</summary>
    public Vector3 cachedPosition;

    public Collider[] colliderCache = [];
    public List<IHitable> validHitables = new();

    protected override void OnCreate()
    {
        colliderCache = new Collider[Math.Max(0, cacheSize)];
        validHitables = new List<IHitable>(Math.Max(0, cacheSize));
    }

    /// <summary>
    /// Every valid hitable in range, nearest first. Always the same list, rewritten by the next query. A body
    /// with two colliders in range is listed twice.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public List<IHitable> GetHitableList()
    {
        validHitables.Clear();
        int n = PhysicsWorld.OverlapSphere(transform.position, sensorRadius, colliderCache, sensorMask);
        if (n == 0) return validHitables;
        for (int i = 0; i < n; i++)
        {
            if (colliderCache[i].TryGetRigidbodyHitable(out var hitable) && hitable!.IsValidTarget()) validHitables.Add(hitable);
        }
        if (validHitables.Count == 0) return validHitables;
        cachedPosition = transform.position;
        SortByDistance();
        return validHitables;
    }

    /// <summary>The nearest valid hitable in range, or none.</summary>
    public IHitable? GetClosestHitable()
    {
        var list = GetHitableList();
        return list.Count == 0 ? null : list[0];
    }

    /// <summary>Squared distances from <see cref="cachedPosition"/>, height included.</summary>
    public int CompareUnitsByDistance(IHitable x, IHitable y)
    {
        var dx = Vector3.DistanceSquared(x.GetTransform().position, cachedPosition);
        var dy = Vector3.DistanceSquared(y.GetTransform().position, cachedPosition);
        return dx.CompareTo(dy);
    }

    // An insertion sort of our own: the library's sort wraps any comparer in a new delegate on every call,
    // and the lists here hold a few entries, at most the buffer's size.
    void SortByDistance()
    {
        var list = validHitables;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && CompareUnitsByDistance(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
