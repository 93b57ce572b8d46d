namespace Kesma.Content.Balance;

/// <summary>
/// Every number that paces a game, in one place, so a designer tunes the economy without hunting through the
/// scene builders: what each tool deals per level, how hard each tree and rock is, how long they take to grow
/// back and what they drop, what every building site costs and what the traders pay. Scene builders read from
/// here; nothing else should hard-code these values.
/// </summary>
public static class GameBalance
{
    // --- Tools: damage per level, attack reach and angles ---

    // --- Gathering: hardness, stages, pieces and regrowth per kind of tree and rock ---

    // A melee hit deals 5 per tool level and breaks a stage when it is at least the hardness, so hardness h
    // wants a tool of level ⌈h/5⌉: the first trees are 0, which the axe manages before any upgrade.

    /// <summary>The round trees of the landing beach: the first wood, for the axe as it is found.</summary>
    public static readonly Gathering.GatherableKind oakTree = new("oak", Kesma.Game.Economy.ResourceType.Lumber1, Kesma.Game.Combat.HandPropType.Axe,
        hardness: 0, stages: 4, pieceAmount: 1, coolDownSeconds: 20f, playerResetDistance: 7f);

    /// <summary>Dark pines: the second wood, for an axe of level 2.</summary>
    public static readonly Gathering.GatherableKind pineTree = new("pine", Kesma.Game.Economy.ResourceType.Lumber2, Kesma.Game.Combat.HandPropType.Axe,
        hardness: 10, stages: 4, pieceAmount: 1, coolDownSeconds: 30f, playerResetDistance: 7f);

    /// <summary>Grey boulders: the first stone, for the pickaxe's first level.</summary>
    public static readonly Gathering.GatherableKind greyRock = new("grey rock", Kesma.Game.Economy.ResourceType.Stone1, Kesma.Game.Combat.HandPropType.Pickaxe,
        hardness: 5, stages: 4, pieceAmount: 1, coolDownSeconds: 25f, playerResetDistance: 7f);

    /// <summary>Blue-grey slate: the second stone, for a pickaxe of level 3.</summary>
    public static readonly Gathering.GatherableKind slateRock = new("slate", Kesma.Game.Economy.ResourceType.Stone2, Kesma.Game.Combat.HandPropType.Pickaxe,
        hardness: 15, stages: 4, pieceAmount: 1, coolDownSeconds: 35f, playerResetDistance: 7f);

    /// <summary>Every kind of tree and rock, trees first.</summary>
    public static readonly Gathering.GatherableKind[] gatherables = [oakTree, pineTree, greyRock, slateRock];

    /// <summary>What a coin dropped by an enemy is worth.</summary>
    public const int coinAmount = 1;

    // --- Building sites: costs per level of every site ---

    // --- Trading: offers and rates ---
}
