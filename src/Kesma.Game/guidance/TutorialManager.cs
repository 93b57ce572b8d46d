using System.Collections;
using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Game.Sea;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;

namespace Kesma.Game.Guidance;

/// <summary>
/// Leads a first game in four steps: pick up the axe, cut trees until the pickaxe's wood is in hand, build the
/// pickaxe, then gather for the ship and build it. It only watches the game and shows the way with the arrows.
/// Each finished step is stored under its own key, so a later start resumes at the first unfinished one
/// (from that step's beginning), and once the last is stored the tutorial never runs again.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public const string part1Key = "Part1";
    public const string part2Key = "Part2";
    public const string part3Key = "Part3";
    public const string part4Key = "Part4";

    public const float treeArrowsDelay = 1.5f;
    public const float pickaxeArrowDelay = 1.5f;
    public const float shipArrowDelay = 0.5f;

    public UnlockManager unlockManager = null!;
    public PlayerArrowController playerArrow = null!;
    public PlayerPosition playerPosition = null!;

    /// <summary>Where the player arrow points while the pickaxe is to be built.</summary>
    [Designer] public Transform pickaxeBuilding = null!;

    /// <summary>Where the player arrow points while the ship is to be built.</summary>
    [Designer] public Transform shipCraftBuilding = null!;

    /// <summary>How close, in world units, the player must come to the ship site before the wood and stone count.</summary>
    [Designer] public float desiredDistanceForShipBuilding;

    /// <summary>The arrows over the trees to cut; hidden from the tutorial's creation until the trees are to be cut.</summary>
    [Designer] public IndicatorArrowController[] arrowTrees = [];

    [Designer] public SpendArea shipArea = null!;
    [Designer] public SpendArea pickaxeArea = null!;

    ResourceManager resources = null!;
    readonly WaitSeconds treeArrowsWait = Wait.Seconds(treeArrowsDelay);
    readonly WaitSeconds pickaxeArrowWait = Wait.Seconds(pickaxeArrowDelay);
    readonly WaitSeconds shipArrowWait = Wait.Seconds(shipArrowDelay);

    /// <summary>The step running now, by its key; empty before the first frame and once the tutorial is over.</summary>
    public string currentStep { get; private set; } = "";

    // Each step runs at most once a stage, but late in play (the ship step starts minutes in): its iterator,
    // its handle and its waits are made with the tutorial, so a step that starts makes nothing.
    readonly Routine?[] stepHandles = new Routine?[4];
    IEnumerator? cutTrees, buildPickaxe, craftShip;
    WaitCondition axeUnlocked = null!, woodForPickaxe = null!, pickaxeUnlocked = null!, nearShipSite = null!,
        woodForShip = null!, stoneForShip = null!, shipBuilt = null!;

    protected override void OnCreate()
    {
        axeUnlocked = Wait.Until(() => unlockManager.axeUnlocked);
        woodForPickaxe = Wait.While(() => Wood() < StillNeeded(pickaxeArea, 0));
        pickaxeUnlocked = Wait.Until(() => unlockManager.pickaxeUnlocked);
        nearShipSite = Wait.Until(() =>
            Vector3.Distance(playerPosition.GetPosition(), shipCraftBuilding.position) < desiredDistanceForShipBuilding);
        woodForShip = Wait.While(() => Wood() < StillNeeded(shipArea, 0));
        stoneForShip = Wait.While(() => Stone() < StillNeeded(shipArea, 1));
        shipBuilt = Wait.While(() => ShipLevel() <= 0);
        for (int i = 0; i < stepHandles.Length; i++) stepHandles[i] = ReserveRoutine();
        // Hidden until the trees are to be cut; a stage may build them shown, so they are created with it.
        foreach (var arrow in arrowTrees)
            if (arrow != null) arrow.sceneObject.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        unlockManager = UnlockManager.instance;
        playerArrow = PlayerArrowController.instance;
        playerPosition = PlayerPosition.instance;
        resources = ResourceManager.instance;

        if (IsDone(part4Key))
        {
            sceneObject.SetActive(false);
            return;
        }
        cutTrees = CutTrees();
        buildPickaxe = BuildPickaxe();
        craftShip = CraftShip();
        if (IsDone(part3Key)) StartStep(3, craftShip);
        else if (IsDone(part2Key)) StartStep(2, buildPickaxe);
        else if (IsDone(part1Key)) StartStep(1, cutTrees);
        else StartStep(0, CollectAxe());
    }

    void StartStep(int index, IEnumerator? step) => stepHandles[index] = StartRoutine(step!, stepHandles[index]);

    static bool IsDone(string key) => Storage.keyValues.GetInt(key, 0) == 1;

    static void Store(string key) => Storage.keyValues.SetInt(key, 1);

    public IEnumerator CollectAxe()
    {
        currentStep = part1Key;
        yield return axeUnlocked;
        Logger.Log("Axe collected. Part 1 done");
        Store(part1Key);
        StartStep(1, cutTrees ?? CutTrees());
    }

    public IEnumerator CutTrees()
    {
        currentStep = part2Key;
        yield return treeArrowsWait;
        Logger.Log("Arrows on trees");
        foreach (var arrow in arrowTrees)
        {
            yield return null;
            arrow.sceneObject.SetActive(true);
        }
        yield return woodForPickaxe;
        Logger.Log("Can build pickaxe. Part 2 done");
        Store(part2Key);
        StartStep(2, buildPickaxe ?? BuildPickaxe());
    }

    public IEnumerator BuildPickaxe()
    {
        currentStep = part3Key;
        foreach (var arrow in arrowTrees)
        {
            yield return null;
            arrow.sceneObject.SetActive(false);
        }
        yield return pickaxeArrowWait;
        Logger.Log("Build pickaxe now");
        playerArrow.SetTarget(pickaxeBuilding);
        yield return pickaxeUnlocked;
        Logger.Log("Pickaxe built");
        Store(part3Key);
        // The arrow stays on the pickaxe site until the next step moves it.
        StartStep(3, craftShip ?? CraftShip());
    }

    public IEnumerator CraftShip()
    {
        currentStep = part4Key;
        yield return shipArrowWait;
        playerArrow.SetTarget(shipCraftBuilding);
        yield return nearShipSite;
        if (Wood() < StillNeeded(shipArea, 0) || Stone() < StillNeeded(shipArea, 1)) playerArrow.Disable();
        yield return woodForShip;
        yield return stoneForShip;
        playerArrow.SetTarget(shipCraftBuilding);
        Logger.Log("Can craft ship now");
        yield return shipBuilt;
        playerArrow.Disable();
        Store(part4Key);
        currentStep = "";
    }

    int Wood() => resources.GetResource(ResourceType.Lumber1)!.resourceCount;

    int Stone() => resources.GetResource(ResourceType.Stone1)!.resourceCount;

    /// <summary>What <paramref name="area"/> still needs of one unit of its first level, read live: deliveries shrink it.</summary>
    static int StillNeeded(SpendArea area, int unit) => area.progressData.requirements[0].spendUnits[unit].resourceNeeded;

    /// <summary>
    /// The ship's level as the sea knows it, through the ship manager. A stage without a sea has no ship manager:
    /// there the ship site's own level stands in, the number the sea's level controller would read.
    /// </summary>
    static int ShipLevel() => ShipManager.instance is { } ships
        ? ships.GetShipLevel()
        : UpgradesManager.instance.GetLevel(UpgradeableType.Ship);
}
