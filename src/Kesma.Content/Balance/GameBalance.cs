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

    /// <summary>
    /// What the axe and the pickaxe deal per level of theirs: the swing's own rule, so an axe at level 0 deals
    /// nothing and the first trees must be soft enough to give to a blow of 0.
    /// </summary>
    public const int toolDamagePerLevel = 5;

    /// <summary>The levels of the axe, the pickaxe and the pistol that have a model of their own in the hand (0 to 3).</summary>
    public const int toolModelLevels = 4;

    /// <summary>What one sword blow takes from a unit.</summary>
    public const int swordDamage = 10;

    /// <summary>What one pistol shot takes from a unit (upgrades do not change it).</summary>
    public const int pistolDamage = 8;

    /// <summary>Closer than this a target is swung at, farther a unit is shot at; from the feet to the target's foot.</summary>
    public const float attackDistance = 2.2f;

    /// <summary>A swing needs its target within this many degrees either side of the character's facing.</summary>
    public const float meleeAngle = 50f;

    /// <summary>How far the character notices hitables around it, and how many colliders it sees at once.</summary>
    public const float targetSensorRadius = 8f;
    public const int targetSensorColliders = 24;

    /// <summary>
    /// The box a swing strikes through, in the character's own space (its full size and where its centre
    /// sits): wide enough to hold a target at the edge of the melee angle, deep enough for one at the reach.
    /// </summary>
    public static readonly System.Numerics.Vector3 sweepBoxSize = new(3.2f, 2f, 2.4f);
    public static readonly System.Numerics.Vector3 sweepBoxCentre = new(0f, 1f, 1.2f);

    /// <summary>How fast a pistol shot flies, in units per second.</summary>
    public const float projectileSpeed = 16f;

    /// <summary>How quickly the character turns to its target or its way (share of the turn per second), and when it lets a target go.</summary>
    public const float turnRate = 12f;
    public const float targetLockDistance = 8f;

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

    /// <summary>Every kind of tree and rock of the home island, trees first.</summary>
    public static readonly Gathering.GatherableKind[] gatherables = [oakTree, pineTree, greyRock, slateRock];

    // --- The outer islands: the harder wood and stone that the ship opens up ---

    // The top tool level deals 15, so nothing may be harder than that or it could never be gathered: the
    // outer kinds rise to that blow, and past it they are worth more by stages, pieces and slower regrowth.

    /// <summary>Fernwood's tall cedars: the third wood, for an axe of level 3.</summary>
    public static readonly Gathering.GatherableKind cedarTree = new("cedar", Kesma.Game.Economy.ResourceType.Lumber3, Kesma.Game.Combat.HandPropType.Axe,
        hardness: 12, stages: 4, pieceAmount: 1, coolDownSeconds: 40f, playerResetDistance: 7f);

    /// <summary>Fernwood's mossy granite: the third stone, for a pickaxe of level 3.</summary>
    public static readonly Gathering.GatherableKind graniteRock = new("granite", Kesma.Game.Economy.ResourceType.Stone3, Kesma.Game.Combat.HandPropType.Pickaxe,
        hardness: 15, stages: 4, pieceAmount: 1, coolDownSeconds: 45f, playerResetDistance: 7f);

    /// <summary>Greystone's ironwood: the fourth wood, as hard as the best axe can cut, two logs a blow.</summary>
    public static readonly Gathering.GatherableKind ironwoodTree = new("ironwood", Kesma.Game.Economy.ResourceType.Lumber4, Kesma.Game.Combat.HandPropType.Axe,
        hardness: 15, stages: 5, pieceAmount: 2, coolDownSeconds: 50f, playerResetDistance: 7f);

    /// <summary>Greystone's basalt: the fourth stone, as hard as the best pickaxe can break, two stones a blow.</summary>
    public static readonly Gathering.GatherableKind basaltRock = new("basalt", Kesma.Game.Economy.ResourceType.Stone4, Kesma.Game.Combat.HandPropType.Pickaxe,
        hardness: 15, stages: 5, pieceAmount: 2, coolDownSeconds: 55f, playerResetDistance: 7f);

    /// <summary>The kinds of the outer islands, trees first.</summary>
    public static readonly Gathering.GatherableKind[] outerGatherables = [cedarTree, ironwoodTree, graniteRock, basaltRock];

    /// <summary>What a coin dropped by an enemy is worth.</summary>
    public const int coinAmount = 1;

    // --- Building sites: costs per level of every site ---

    // A first game, as a scripted player walking straight from tree to tree plays it: the pickaxe's wood is
    // ten oaks, about half a minute after the first tap, so a player still reading the way gets there well
    // within three minutes; the ship's first level then asks for about ten minutes more of felling and mining,
    // and the grove must grow back a few times on the way, so a first game builds it in about a quarter of an
    // hour. Each level lists wood before stone, the order the tutorial reads them in. Later levels ask for
    // more, and for the harder kinds that the earlier levels' tools open up. The upper levels of the pistol and
    // the ship also ask for gold, last: what the raiders drop and the trading post pays is spent there, in
    // amounts that one to four hundred logs of the first wood sold at the post fetch.

    /// <summary>The pickaxe: its first level only wood, since nothing yet breaks a rock.</summary>
    public static readonly (Kesma.Game.Economy.ResourceType type, int amount)[][] pickaxeSiteCosts =
    [
        [(Kesma.Game.Economy.ResourceType.Lumber1, 30)],
        [(Kesma.Game.Economy.ResourceType.Lumber1, 90), (Kesma.Game.Economy.ResourceType.Stone1, 60)],
        [(Kesma.Game.Economy.ResourceType.Lumber2, 90), (Kesma.Game.Economy.ResourceType.Stone1, 150)],
    ];

    /// <summary>The axe's upgrades from the one picked up (level 0).</summary>
    public static readonly (Kesma.Game.Economy.ResourceType type, int amount)[][] axeSiteCosts =
    [
        [(Kesma.Game.Economy.ResourceType.Lumber1, 60), (Kesma.Game.Economy.ResourceType.Stone1, 30)],
        [(Kesma.Game.Economy.ResourceType.Lumber1, 120), (Kesma.Game.Economy.ResourceType.Stone1, 90)],
        [(Kesma.Game.Economy.ResourceType.Lumber2, 120), (Kesma.Game.Economy.ResourceType.Stone2, 90)],
    ];

    /// <summary>The pistol's levels, open once the pistol has been picked up.</summary>
    public static readonly (Kesma.Game.Economy.ResourceType type, int amount)[][] pistolSiteCosts =
    [
        [(Kesma.Game.Economy.ResourceType.Lumber1, 75), (Kesma.Game.Economy.ResourceType.Stone1, 75)],
        [(Kesma.Game.Economy.ResourceType.Lumber2, 90), (Kesma.Game.Economy.ResourceType.Stone1, 120), (Kesma.Game.Economy.ResourceType.Gold, 30)],
        [(Kesma.Game.Economy.ResourceType.Lumber2, 150), (Kesma.Game.Economy.ResourceType.Stone2, 120), (Kesma.Game.Economy.ResourceType.Gold, 60)],
    ];

    /// <summary>The ship by the dock: wood first, then stone, for every level.</summary>
    public static readonly (Kesma.Game.Economy.ResourceType type, int amount)[][] shipSiteCosts =
    [
        [(Kesma.Game.Economy.ResourceType.Lumber1, 360), (Kesma.Game.Economy.ResourceType.Stone1, 180)],
        [(Kesma.Game.Economy.ResourceType.Lumber2, 360), (Kesma.Game.Economy.ResourceType.Stone1, 360), (Kesma.Game.Economy.ResourceType.Gold, 60)],
        [(Kesma.Game.Economy.ResourceType.Lumber2, 540), (Kesma.Game.Economy.ResourceType.Stone2, 360), (Kesma.Game.Economy.ResourceType.Gold, 120)],
        [(Kesma.Game.Economy.ResourceType.Lumber2, 720), (Kesma.Game.Economy.ResourceType.Stone2, 540), (Kesma.Game.Economy.ResourceType.Gold, 200)],
    ];

    // --- Trading: offers and rates ---

    /// <summary>
    /// The trading post buys lumber and stone for gold, at rates that favour the rarer kinds: ten logs of the
    /// first wood fetch 3 gold, ten of the first stone 4, and the second kinds twice as much.
    /// </summary>
    public static readonly (Kesma.Game.Economy.ResourceType type, int tradeAmount, int returnAmount)[] tradingPostOffers =
    [
        (Kesma.Game.Economy.ResourceType.Lumber1, 10, 3),
        (Kesma.Game.Economy.ResourceType.Stone1, 10, 4),
        (Kesma.Game.Economy.ResourceType.Lumber2, 10, 6),
        (Kesma.Game.Economy.ResourceType.Stone2, 10, 8),
    ];

    /// <summary>
    /// The main trader turns a pile of a lower kind into a few of the next one up, five to one, so a player
    /// short of a better wood or stone for a site can make it from what the first trees and rocks give; and it
    /// swaps the first wood and the first stone five for two either way, for a site short of one while the other
    /// piles up. Every exchange gives fewer pieces than it takes, so no round of trades makes anything, felling
    /// or mining the kind itself pays at least as well, and every exchange yields a kind some site asks for.
    /// </summary>
    public static readonly (Kesma.Game.Economy.ResourceType pay, int giveValue, Kesma.Game.Economy.ResourceType receive, int recieveValue)[] mainTraderExchanges =
    [
        (Kesma.Game.Economy.ResourceType.Lumber1, 10, Kesma.Game.Economy.ResourceType.Lumber2, 2),
        (Kesma.Game.Economy.ResourceType.Stone1, 10, Kesma.Game.Economy.ResourceType.Stone2, 2),
        (Kesma.Game.Economy.ResourceType.Lumber1, 10, Kesma.Game.Economy.ResourceType.Stone1, 4),
        (Kesma.Game.Economy.ResourceType.Stone1, 10, Kesma.Game.Economy.ResourceType.Lumber1, 4),
    ];

    /// <summary>Nearer than this to the main trader its exchanges show; farther than the second, a block of them is lifted.</summary>
    public const float mainTraderShopDistance = 2.6f;
    public const float mainTraderMaxDistance = 5f;

    // --- Ship: how the player's ship sails ---

    /// <summary>
    /// Thrust at a full push, as an acceleration, and the water's drag on the hull: together they give a top
    /// speed of thrust over drag, about 8 units a second, a little under twice the walking speed.
    /// </summary>
    public const float shipThrust = 7f;
    public const float shipDrag = 0.9f;

    /// <summary>
    /// Turning: angular acceleration per degree off the wanted heading, the speed from which the full turn
    /// applies, and the drag that keeps the ship from spinning on past its heading.
    /// </summary>
    public const float shipTurnGain = 0.12f;
    public const float shipFullTurnSpeed = 3f;
    public const float shipAngularDrag = 4f;

    /// <summary>How quickly the throttle and the wanted heading follow the stick (1/s).</summary>
    public const float shipThrottleSmoothing = 2.5f;
    public const float shipHeadingSmoothing = 5f;

    /// <summary>The health of the player's ship.</summary>
    public const float shipHealth = 100f;
}
