using System.Collections;
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform.Audio;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Economy;

/// <summary>
/// The HUD that follows the economy: the list of counters on screen, at most three, oldest first, fed by
/// every pickup once the stage has started up; the pictures and level labels of the three tools; the banner
/// that slides in whenever a level changes or a tool is unlocked; and the hint that asks for a better ship.
/// Nothing is announced before the end of the second frame, so the levels restored at load only show in the
/// pictures and labels.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public const int maxShownResources = 3;

    /// <summary>Below this count a counter is not worth a place on the HUD.</summary>
    public const int minShownCount = 2;

    public const string levelPrefix = "Lv. ";

    /// <summary>How long the banner takes to slide in, stays, and takes to slide out.</summary>
    public const float bannerSlideDuration = 1.5f;
    public const float bannerStayDuration = 1.5f;

    /// <summary>How much the tool picture swells on an upgrade, and for how long.</summary>
    public const float pulseStrength = 0.3f;
    public const float pulseDuration = 0.5f;

    public List<ResourceController> activeResources = new(maxShownResources + 1);

    // The counters' list is searched at every pickup; its comparer is made with the HUD, not at the first one.
    static UIManager() => _ = EqualityComparer<ResourceController>.Default;

    [Designer] public Image axe = null!;
    [Designer] public Image pickaxe = null!;
    [Designer] public Image pistol = null!;

    /// <summary>One picture per level, indexed by the level.</summary>
    [Designer] public Texture?[] axeImages = [];
    [Designer] public Texture?[] pickaxeImages = [];
    [Designer] public Texture?[] pistolImages = [];
    [Designer] public Texture?[] shipImages = [];

    [Designer] public TextLabel axeLVText = null!;
    [Designer] public TextLabel pickAxeLVText = null!;
    [Designer] public TextLabel pistolLVText = null!;

    /// <summary>The new-item banner; it rests out of sight and slides to the mirror of its resting place.</summary>
    [Designer] public RectTransform newItem = null!;
    [Designer] public Image newItemImage = null!;

    /// <summary>The banner's caption for a tool and for the ship; one of them shows at a time.</summary>
    [Designer] public Image itemUpgText = null!;
    [Designer] public Image shipUpgText = null!;

    /// <summary>The hint that asks for a better ship, shown by the walls in front of the passages.</summary>
    [Designer] public CanvasVisibilityController upgradeShipToPass = null!;

    /// <summary>What sounds as the banner sets off.</summary>
    [Designer] public string? bannerSound;

    /// <summary>
    /// The banner's horizontal place at rest, in its canvas's units from its anchor; it is shown at the
    /// negation of this, so a banner anchored at the screen's left edge rests off it and shows centred.
    /// </summary>
    public float imageMoveValue;

    public UpgradesManager upgradesManager = null!;
    public PlayerInventoryManager playerInventoryManager = null!;
    public UnlockManager unlockManager = null!;

    // Made with the HUD: the banner runs at every level and unlock, and a method group or a lambda is a new
    // delegate at every use.
    Action? hideBanner;
    Func<float> bannerX = null!;
    Action<float> setBannerX = null!;
    KeptRoutine hideUpgradeUI = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        bannerX = () => newItem.anchoredPosition.X;
        setBannerX = v => newItem.anchoredPosition = new Vector2(v, newItem.anchoredPosition.Y);
        hideUpgradeUI = new KeptRoutine(this, HideUpgradeUI);
        hideBanner = () => hideUpgradeUI.Start();
    }

    protected override void OnFirstFrame() => StartRoutine(StartupRoutine());

    IEnumerator StartupRoutine()
    {
        // By the end of the second frame the upgraders have assigned the saved levels.
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        upgradesManager = UpgradesManager.instance;
        playerInventoryManager = PlayerInventoryManager.instance;
        unlockManager = UnlockManager.instance;
        playerInventoryManager.ResourceCollectedEvent += EditResourceUI;
        // The development testers' HUD has the counters only.
        if (newItem is null) yield break;
        imageMoveValue = newItem.anchoredPosition.X;
        upgradesManager.UpgradeableLevelChanged += EditUI;
        upgradesManager.UpgradeableLevelChanged += SetNewUpgradeUI;
        unlockManager.AxeUnlockEvent += EditUI;
        unlockManager.AxeUnlockEvent += SetNewUpgradeUI;
        unlockManager.PistolUnlockEvent += EditUI;
        unlockManager.PistolUnlockEvent += SetNewPistolUI;
        EditUI();
    }

    protected override void OnDestroyed()
    {
        if (upgradesManager is { IsDestroyed: false })
        {
            upgradesManager.UpgradeableLevelChanged -= EditUI;
            upgradesManager.UpgradeableLevelChanged -= SetNewUpgradeUI;
        }
        if (unlockManager is { IsDestroyed: false })
        {
            unlockManager.AxeUnlockEvent -= EditUI;
            unlockManager.AxeUnlockEvent -= SetNewUpgradeUI;
            unlockManager.PistolUnlockEvent -= EditUI;
            unlockManager.PistolUnlockEvent -= SetNewPistolUI;
        }
        if (playerInventoryManager is { IsDestroyed: false }) playerInventoryManager.ResourceCollectedEvent -= EditResourceUI;
    }

    /// <summary>The tool pictures and level labels, from the current levels.</summary>
    public void EditUI()
    {
        var a = upgradesManager.GetLevel(UpgradeableType.Axe);
        ShowPicture(axe, axeImages, a);
        ShowLevel(axeLVText, a + 1);

        // A pickaxe not yet built keeps the picture it was designed with.
        var p = upgradesManager.GetLevel(UpgradeableType.Pickaxe);
        if (p > 0) ShowPicture(pickaxe, pickaxeImages, p);
        ShowLevel(pickAxeLVText, p);

        var q = upgradesManager.GetLevel(UpgradeableType.Pistol);
        ShowPicture(pistol, pistolImages, q);
        ShowLevel(pistolLVText, q);
    }

    /// <summary>Runs the banner for the item whose level changed last.</summary>
    public void SetNewUpgradeUI() => Announce(upgradesManager.upgradeable);

    /// <summary>
    /// A picked-up pistol has not changed any level yet, so the type that changed last says nothing about
    /// it: the banner shows the pistol.
    /// </summary>
    void SetNewPistolUI() => Announce(UpgradeableType.Pistol);

    void Announce(UpgradeableType type)
    {
        var level = upgradesManager.GetLevel(type);
        switch (type)
        {
            case UpgradeableType.Ship:
                ShowPicture(newItemImage, shipImages, level);
                itemUpgText.sceneObject.SetActive(false);
                shipUpgText.sceneObject.SetActive(true);
                break;
            default:
                if (type == UpgradeableType.Axe) ShowPicture(newItemImage, axeImages, level);
                else if (type == UpgradeableType.Pickaxe && level > 0) ShowPicture(newItemImage, pickaxeImages, level);
                else if (type == UpgradeableType.Pistol) ShowPicture(newItemImage, pistolImages, level);
                itemUpgText.sceneObject.SetActive(true);
                shipUpgText.sceneObject.SetActive(false);
                Pulse(type);
                break;
        }

        Sound.Play(bannerSound);
        BannerTo(-imageMoveValue).OnComplete(hideBanner!);
    }

    static readonly WaitSeconds bannerStay = Wait.Seconds(bannerStayDuration);

    /// <summary>The steps of the banner's return: a wait, then the slide back. Kept and begun again at every banner.</summary>
    RoutineSteps HideUpgradeUI() => new((static () => { }, bannerStay), (() => BannerTo(imageMoveValue), null));

    Tween BannerTo(float x) => Tweens.To(bannerX, setBannerX, x, bannerSlideDuration).SetTarget(newItem);

    void Pulse(UpgradeableType type)
    {
        var picture = type switch
        {
            UpgradeableType.Axe => axe,
            UpgradeableType.Pickaxe => pickaxe,
            _ => pistol,
        };
        picture.transform.localScale = Vector3.One;
        picture.transform.TweenPunchScale(new Vector3(pulseStrength), pulseDuration, vibrato: 6);
    }

    public void ShowUpgradeShip() => upgradeShipToPass.Show();

    public void HideUpgradeShip() => upgradeShipToPass.Hide();

    /// <summary>A level without a picture leaves the picture as it is.</summary>
    static void ShowPicture(Image picture, Texture?[] pictures, int level)
    {
        if ((uint)level < (uint)pictures.Length) picture.texture = pictures[level];
    }

    static void ShowLevel(TextLabel label, int shown)
    {
        label.prefix = levelPrefix;
        label.SetNumber(shown);
    }

    /// <summary>Shows a counter worth showing; a fourth pushes out the one shown longest.</summary>
    public void EditResourceUI(ResourceController counter)
    {
        if (activeResources.Contains(counter) || counter.GetResource() < minShownCount) return;
        activeResources.Add(counter);
        if (activeResources.Count > maxShownResources)
        {
            activeResources[0].sceneObject.SetActive(false);
            activeResources.RemoveAt(0);
        }
        counter.sceneObject.SetActive(true);
    }

    public void SwapActiveResource(ResourceController counter) => EditResourceUI(counter);

    /// <summary>Called by a counter that has just reached 0.</summary>
    public void RemoveEmptyResource(ResourceController counter)
    {
        if (!activeResources.Remove(counter)) return;
        counter.sceneObject.SetActive(false);
    }
}
