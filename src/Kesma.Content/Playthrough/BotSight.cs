using System.Numerics;
using Kesma.Content.Scenes;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Guidance;
using Kesma.Game.Sea;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Playthrough;

/// <summary>
/// What a player looking at the screen can tell: where the character, the trees, the rocks, the pick-ups and
/// the building sites stand, which of them are shown, what the counters and the boards read and where the
/// camera puts it all on the screen. Everything here only reads; the bot decides from nothing else.
/// </summary>
public sealed class BotSight
{
    /// <summary>The trees and rocks of the island as they stand in the picture.</summary>
    public readonly List<GatherableController> gatherables = new(64);

    /// <summary>The island's enemies, standing or fallen, while they are in the scene.</summary>
    public readonly List<Enemy> enemies = new(16);

    /// <summary>The bobbing arrows the tutorial puts over things to go to, shown or not.</summary>
    public readonly List<IndicatorArrowController> indicators = new(8);

    /// <summary>The enemy ships on the sea, afloat or gone under.</summary>
    public readonly List<EnemyShipBrain> enemyShips = new(8);

    readonly List<ResourceController> counters = new(16);
    readonly List<TitleLabels> titles = new(2);
    readonly List<SpenderCanvasController> boards = new(8);
    Scene? seenScene;
    SceneObject? player;
    SceneObject? fallenPlayer;

    /// <summary>Looks the scene over again when a new one is on the screen; the same scene is only read.</summary>
    public void Refresh()
    {
        Scene? scene;
        try { scene = SceneManager.activeScene; }
        catch (InvalidOperationException) { scene = null; }
        if (ReferenceEquals(scene, seenScene)) return;
        seenScene = scene;
        SceneManager.FindComponents(gatherables, includeInactive: true);
        SceneManager.FindComponents(counters, includeInactive: true);
        SceneManager.FindComponents(titles, includeInactive: true);
        SceneManager.FindComponents(boards, includeInactive: true);
        SceneManager.FindComponents(enemies, includeInactive: true);
        SceneManager.FindComponents(indicators, includeInactive: true);
        SceneManager.FindComponents(enemyShips, includeInactive: true);
        player = SceneManager.Find("player");
        fallenPlayer = player?.transform.Find("fallen player")?.sceneObject;
    }

    public bool seesStage => player != null;

    public Vector3 playerPosition => player?.transform.position ?? Vector3.Zero;

    /// <summary>The character lies on the ground.</summary>
    public bool playerFallen => fallenPlayer != null && fallenPlayer.activeInHierarchy;

    /// <summary>"TAP TO START" is up.</summary>
    public bool titleShowing
    {
        get
        {
            foreach (var t in titles)
                if (t.panel.sceneObject.activeInHierarchy && t.panel.alpha > 0.5f) return true;
            return false;
        }
    }

    /// <summary>An object by its name while it is shown.</summary>
    public static SceneObject? Shown(string name)
    {
        var o = SceneManager.Find(name);
        return o != null && !o.IsDestroyed && o.activeInHierarchy ? o : null;
    }

    /// <summary>A tree or rock that still stands (anything but its last, bare stage is in the picture).</summary>
    public static bool Standing(GatherableController g)
    {
        if (g.IsDestroyed || !g.sceneObject.activeInHierarchy) return false;
        var parts = g.parts;
        for (int i = 0; i < parts.Length - 1; i++)
            if (parts[i].activeInHierarchy) return true;
        return false;
    }

    public static bool Shown(IndicatorArrowController arrow) => !arrow.IsDestroyed && arrow.sceneObject.activeInHierarchy;

    /// <summary>Which way the arrow at the character's feet points, flat on the ground; none while it is not shown.</summary>
    public static Vector3? playerArrowHeading
    {
        get
        {
            var arrow = PlayerArrowController.instance;
            if (arrow == null || !arrow.cradle.activeInHierarchy) return null;
            var f = arrow.transform.forward;
            f.Y = 0;
            return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : null;
        }
    }

    /// <summary>The player's ship, when the stage has one.</summary>
    public static Transform? ship => ShipManager.instance is { } m && !m.IsDestroyed ? m.ship : null;

    /// <summary>The sail button, faded in far enough to press.</summary>
    public static Vector2? SailButton => ShipManager.instance is { } m ? PressPoint(m.sailButton) : null;

    /// <summary>The get-out button, faded in far enough to press.</summary>
    public static Vector2? GetOutButton => ShipManager.instance is { } m ? PressPoint(m.getOutButton) : null;

    /// <summary>The get-out button has begun to fade in: the ship is in a dock.</summary>
    public static bool getOutComing => ShipManager.instance is { } m && Fading(m.getOutButton) > 0.05f;

    static float Fading(CanvasVisibilityController? button) =>
        button == null || button.IsDestroyed || !button.sceneObject.activeInHierarchy || button.canvas == null ? 0f : button.canvas.alpha;

    /// <summary>Where a finger presses a fading button: the middle of it, while it shows.</summary>
    static Vector2? PressPoint(CanvasVisibilityController? button)
    {
        if (button == null || Fading(button) < 0.9f) return null;
        var rect = button.GetComponent<RectTransform>();
        return rect?.screenRect.center;
    }

    /// <summary>An enemy ship still afloat in the picture.</summary>
    public static bool Afloat(EnemyShipBrain s) => !s.IsDestroyed && s.sceneObject.activeInHierarchy;

    /// <summary>An enemy on its feet in the picture.</summary>
    public static bool Standing(Enemy e) =>
        !e.IsDestroyed && e.sceneObject.activeInHierarchy && (e.armature == null || !e.armature.activeSelf);

    /// <summary>An enemy lying on the ground, struck down.</summary>
    public static bool Fallen(Enemy e) =>
        !e.IsDestroyed && e.sceneObject.activeInHierarchy && e.armature != null && e.armature.activeSelf;

    /// <summary>The number a shown counter reads, or -1 when that counter is not on the screen.</summary>
    public int Counter(ResourceType type)
    {
        foreach (var c in counters)
        {
            if (c.resourceType != type) continue;
            if (c.IsDestroyed || !c.sceneObject.activeInHierarchy) return -1;
            return Number(c.resourceCountText.shownText);
        }
        return -1;
    }

    /// <summary>The board over a building site, when the site shows one.</summary>
    public SpenderCanvasController? Board(SceneObject site)
    {
        foreach (var b in boards)
            if (!b.IsDestroyed && b.transform.IsChildOf(site.transform)) return b;
        return null;
    }

    /// <summary>The board is up over its site, faded in far enough to read.</summary>
    public static bool BoardShown(SpenderCanvasController board) =>
        board.sceneObject.activeInHierarchy && board.spenderCanvas.canvas != null && board.spenderCanvas.canvas.alpha > 0.5f;

    /// <summary>The picture a board shows of what its level makes; none once the site is done.</summary>
    public static Texture? BoardPicture(SpenderCanvasController board) =>
        board.sceneObject.activeInHierarchy && board.ground.activeInHierarchy ? board.itemImage.texture : null;

    /// <summary>What the board says is still missing of the resource whose icon it shows; -1 when the board does not ask for it.</summary>
    public int StillMissing(SpenderCanvasController board, ResourceType type)
    {
        var icon = CounterIcon(type);
        foreach (var e in board.activeElements)
            if (!e.IsDestroyed && e.image.texture == icon && icon != null) return Number(e.amountText.shownText);
        return -1;
    }

    /// <summary>True while the board lists anything still missing.</summary>
    public static bool BoardAsksForMore(SpenderCanvasController board)
    {
        foreach (var e in board.activeElements)
            if (!e.IsDestroyed && Number(e.amountText.shownText) > 0) return true;
        return false;
    }

    Texture? CounterIcon(ResourceType type)
    {
        foreach (var c in counters)
            if (c.resourceType == type) return c.resourceIcon.GetComponent<Image>()?.texture;
        return null;
    }

    /// <summary>The resources whose counters exist, in the order the HUD lists them.</summary>
    public IReadOnlyList<ResourceController> counterList => counters;

    /// <summary>A world position where the camera shows it, in window pixels (origin bottom-left); null behind the camera.</summary>
    public static Vector2? OnScreen(Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var p = cam.WorldToScreenPoint(WorldBending.BendWithGlobals(world));
        if (p.Z <= cam.nearClip) return null;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The whole number in a label's text (its digits, wherever they stand), or 0 when it shows none.</summary>
    public static int Number(ReadOnlySpan<char> text)
    {
        int value = 0;
        bool any = false;
        foreach (var ch in text)
        {
            if (ch < '0' || ch > '9') { if (any) break; continue; }
            any = true;
            value = value * 10 + (ch - '0');
        }
        return value;
    }
}
