namespace Kesma.Platform.Services;

/// <summary>Where a player is in a level, as the analytics service counts progression.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
