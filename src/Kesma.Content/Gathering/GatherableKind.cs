using Kesma.Game.Combat;
using Kesma.Game.Economy;

namespace Kesma.Content.Gathering;

/// <summary>
/// One kind of tree or rock as the designer tunes it: what it drops and how much a piece is worth, the tool
/// and the least hit that breaks it, how many stage models it steps through (one piece per breaking hit, one
/// fewer than the stages), and how it grows back.
/// </summary>
public sealed record GatherableKind(
    string name,
    ResourceType resource,
    HandPropType tool,
    int hardness,
    int stages,
    int pieceAmount,
    float coolDownSeconds,
    float playerResetDistance)
{
    public bool isTree => tool == HandPropType.Axe;
}
