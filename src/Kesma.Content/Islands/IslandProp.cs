using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>A decoration standing on the island: what it is, where its foot is, how it is turned and how big it is drawn.</summary>
public readonly record struct IslandProp(string kind, Vector3 position, float yawDegrees, float scale = 1f)
{
    public const string palm = "palm";
    public const string roundTree = "round tree";
    public const string rock = "rock";
    public const string tallTree = "tall tree";
    public const string oreRock = "ore rock";
    public const string spikeStone = "spike stone";
    public const string flagPost = "flag post";
    public const string tent = "tent";

    /// <summary>Whether it is drawn in the rock mesh (stone-coloured things) rather than the tree mesh.</summary>
    public static bool IsStony(string kind) => kind is rock or oreRock or spikeStone;
}
