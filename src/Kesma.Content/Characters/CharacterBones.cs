namespace Kesma.Content.Characters;

/// <summary>
/// The names of the character's bones. Clips find bones by these names below the animator's object, so a
/// typo here would silently freeze a limb; everything that names a bone goes through these constants.
/// </summary>
public static class CharacterBones
{
    public const string hips = "hips";
    public const string spine = "spine";
    public const string head = "head";
    public const string armLeft = "arm.L";
    public const string armRight = "arm.R";
    public const string handLeft = "hand.L";
    public const string handRight = "hand.R";
    public const string legLeft = "leg.L";
    public const string legRight = "leg.R";
    public const string footLeft = "foot.L";
    public const string footRight = "foot.R";

    /// <summary>The child of the right hand that holds the tool models.</summary>
    public const string toolSocket = "tool-socket";

    public static readonly IReadOnlyList<string> all =
        [hips, spine, head, armLeft, armRight, handLeft, handRight, legLeft, legRight, footLeft, footRight, toolSocket];

    /// <summary>What the upper-body layer may move: the legs and hips keep walking under a swing.</summary>
    public static readonly IReadOnlyList<string> upperBody = [spine, head, armLeft, armRight, handLeft, handRight];
}
