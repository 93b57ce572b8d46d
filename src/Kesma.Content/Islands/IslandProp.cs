using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>A decoration standing on the island: what it is, where its foot is, and how it is turned.</summary>
public readonly record struct IslandProp(string kind, Vector3 position, float yawDegrees)
{
    public const string palm = "palm";
    public const string roundTree = "round tree";
    public const string rock = "rock";
}
