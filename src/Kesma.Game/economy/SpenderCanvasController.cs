using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

/// <summary>
/// The board above a building site: a picture of what the current level makes and one entry per requirement
/// with what is still missing. It faces the way the camera looks, shows while the player is near, is rebuilt
/// for every level, and goes away with the site's ground marking once the last level is done.
/// </summary>
public sealed class SpenderCanvasController : Behaviour
{
    [Designer] public float showDistance;

    /// <summary>Template of one requirement entry.</summary>
    [Designer] public SpenderCanvasUIElement uiElement = null!;

    [Designer] public Image itemImage = null!;

    /// <summary>What each level makes, indexed by the site's level.</summary>
    [Designer] public Texture?[] upgradeItemImages = [];

    /// <summary>Lays the entries out.</summary>
    [Designer] public RectTransform layoutGroupTransform = null!;

    /// <summary>The site's marking on the ground, switched off when the site is done.</summary>
    [Designer] public SceneObject ground = null!;

    public SpendArea area = null!;
    public CanvasVisibilityController spenderCanvas = null!;
    public PlayerPosition playerPosition = null!;
    public List<SpenderCanvasUIElement> activeElements = new();

    protected override void OnCreate()
    {
        area = GetComponentInParent<SpendArea>(includeInactive: true)!;
        spenderCanvas = GetComponentInChildren<CanvasVisibilityController>(includeInactive: true)!;
        area.LoadCompleteEvent += OnSpenderLoadComplete;
        area.SpendLevelFinishedEvent += OnSpendComplete;
        // The entries are rebuilt at every finished level, in the frame the last piece lands: they are
        // pooled, with room for the old level's entries (parked only at the frame's end) and the new one's.
        int most = 0;
        foreach (var requirement in area.progressData.requirements)
            most = Math.Max(most, requirement?.spendUnits?.Length ?? 0);
        uiElement.sceneObject.UsePool(warmCount: 2 * most);
        activeElements.Capacity = Math.Max(activeElements.Capacity, most);
        layoutGroupTransform.transform.ReserveChildren(layoutGroupTransform.transform.childCount + 2 * most);
    }

    protected override void OnDestroyed()
    {
        area.LoadCompleteEvent -= OnSpenderLoadComplete;
        area.SpendLevelFinishedEvent -= OnSpendComplete;
    }

    protected override void OnFirstFrame() => playerPosition = PlayerPosition.instance;

    protected override void OnUpdate()
    {
        var camera = CameraManager.instance.mainCam;
        transform.rotation = camera.transform.rotation;
        if (area.isCompleted) return;

        var d = Vector3.Distance(playerPosition.lastPos, area.transform.position);
        var player = AgentMover.instance;
        if (d > showDistance || player == null || !player.sceneObject.activeInHierarchy) spenderCanvas.Hide();
        else spenderCanvas.Show();
    }

    void OnSpenderLoadComplete(SpendArea loadedArea)
    {
        if (loadedArea.isCompleted)
        {
            spenderCanvas.Hide();
            ground.SetActive(false);
        }
        CreateUIElements();
    }

    void OnSpendComplete(SpendArea finishedArea)
    {
        if (!finishedArea.isCompleted)
        {
            CreateUIElements();
            return;
        }
        spenderCanvas.Hide();
        ClosePreviousUI();
        ground.SetActive(false);
    }

    public void CreateUIElements()
    {
        ClosePreviousUI();
        var units = area.progressData.GetCurrentSpendUnits();
        if (units == null) return;
        foreach (var unit in units)
        {
            var entry = SceneObject.Instantiate(uiElement, layoutGroupTransform.transform);
            entry.transform.localPosition = Vector3.Zero;
            entry.SetSpenderElements(unit);
            // A level without a picture of its own keeps the one shown.
            var level = area.progressData.level;
            if (level >= 0 && level < upgradeItemImages.Length) itemImage.texture = upgradeItemImages[level];
            entry.sceneObject.SetActive(true);
            activeElements.Add(entry);
        }
    }

    public void ClosePreviousUI()
    {
        foreach (var entry in activeElements) Destroy(entry.sceneObject);
        activeElements.Clear();
    }
}
