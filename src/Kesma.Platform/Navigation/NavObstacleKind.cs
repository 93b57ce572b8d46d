namespace Kesma.Platform.Navigation;

/// <summary>The footprint of a <see cref="NavObstacleShape"/>.</summary>
public enum NavObstacleKind
{
    /// <summary>An upright box turned about y.</summary>
    Box,

    /// <summary>An upright cylinder: a circle seen from above, with a height.</summary>
    Circle,
}
