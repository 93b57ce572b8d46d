namespace Kesma.Platform.Navigation;

/// <summary>
/// Names an obstacle added to a <see cref="NavMesh"/>. The generation makes a handle of a removed obstacle stay
/// dead even after its slot is reused.
/// </summary>
public readonly struct NavObstacleHandle : IEquatable<NavObstacleHandle>
{
    internal NavObstacleHandle(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    /// <summary>The handle of no obstacle; AddObstacle returns it for a shape it refuses.</summary>
    public static NavObstacleHandle none => default;

    internal int Slot { get; }

    internal int Generation { get; }

    public bool isValid => Generation != 0;

    public bool Equals(NavObstacleHandle other) => Slot == other.Slot && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is NavObstacleHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    public static bool operator ==(NavObstacleHandle a, NavObstacleHandle b) => a.Equals(b);

    public static bool operator !=(NavObstacleHandle a, NavObstacleHandle b) => !a.Equals(b);

    public override string ToString() => isValid ? $"obstacle {Slot}#{Generation}" : "no obstacle";
}
