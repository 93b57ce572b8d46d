using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>A decoration standing on the island: what it is, where its foot is, how it is turned and how big it is drawn.</summary>
public readonly record struct IslandProp(string kind, Vector3 position, float yawDegrees, float scale = 1f)
{
    public const string palm = "palm";
    public const string roundTree = "round tree";
    public const string rock = "rock";
}
