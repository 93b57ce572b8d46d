namespace Kesma.Platform.Physics;

/// <summary>Whether a query sees trigger volumes.</summary>
public enum QueryTriggers
{
    /// <summary>As <see cref="PhysicsSettings.queriesHitTriggers"/> says (true unless a scene changes it).</summary>
    UseSettings = 0,
    Include = 1,
    Ignore = 2,
}
