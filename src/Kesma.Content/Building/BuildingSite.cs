/*
 * Assembles, in scene objects, a place where the player pays resources towards a list of levels.
 * Levels turns plain cost tables into the progress data; Build takes that data, hangs everything
 * under one root object and returns the root's SpendArea as the caller's handle on the site. The
 * same data then reaches Board, which makes one picture per level, so the levels must be complete
 * before Build is called. Children are found again later by name or component: StageOneSites looks
 * up "ghost" and the SpenderCanvasController to swap in its own mesh and pictures.
 */
using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Audio;
using Kesma.Content.Economy;
using Kesma.Content.Services;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Framework.Persistence;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using static Kesma.Game.Economy.SpendArea;

namespace Kesma.Content.Building;

/// <summary>
/// A building site as it stands in a stage: a flat pad with a dashed border, the see-through ghost of what
/// will be built, and the board above it with the level's picture and an icon and the number still missing
/// for each requirement. The site's identifier is a fixed literal of the stage that places it, so its
/// progress file keeps its name from build to build.
/// </summary>
public static class BuildingSite
{
    /// <summary>
    /// Sizes the drawn pad, its border and the trigger volume alike, so the area that reacts to the
    /// player matches the area they see.
    /// </summary>
    public const float padSize = 4f;
    public const float boardHeight = 4.1f;
    public const float showDistance = 9f;

    /// <summary>
    /// Only the look until the last level is paid: SiteCelebration then replaces the ghost's
    /// material with one in builtTint.
    /// </summary>
    static readonly Color ghostTint = Palette.foam.WithAlpha(0.55f);
    static readonly Color boardPanel = new(1f, 1f, 1f, 0.9f);
    static readonly Color metColour = Color.FromBytes(90, 200, 90);

    /// <summary>A site's designed levels: per level, what it asks for.</summary>
    public static SpenderProgressData Levels(params (ResourceType type, int amount)[][] levels)
    {
        // Levels and the units within them keep the order given, and a type listed twice in a
        // level stays two entries. GameBalance.pickaxeSiteCosts, for example, becomes three
        // requirements, the first with one unit (30 Lumber1) and the second with two (90 Lumber1,
        // then 60 Stone1).
        var data = new SpenderProgressData { requirements = new UpgradeRequirements[levels.Length] };
        for (int l = 0; l < levels.Length; l++)
        {
            var units = new SpendUnit[levels[l].Length];
            for (int u = 0; u < units.Length; u++) units[u] = new SpendUnit { resourceType = levels[l][u].type, resourceNeeded = levels[l][u].amount };
            data.requirements[l] = new UpgradeRequirements { spendUnits = units };
        }
        return data;
    }

    /// <param name="identifier">Ten lower-case letters, fixed for this site: the name of its progress file.</param>
    /// <param name="upgrades">The item each finished level raises, if any.</param>
    public static SpendArea Build(SceneBuilder scene, string name, string identifier, Vector3 position, SpenderProgressData levels,
        UpgradeableType? upgrades = null, PersistentIdentifier.PrependType prependType = PersistentIdentifier.PrependType.None)
    {
        var root = scene.Object(name, position);
        var id = root.AddComponent<PersistentIdentifier>();
        // Needs to differ from site to site, since progress is stored under this name, and
        // changing it would part a player from what they have already paid.
        id.identifier = identifier;
        id.prependType = prependType;
        id.lockIdentifier = true;
        var area = root.AddComponent<SpendArea>();
        area.progressData = levels;
        // Without an upgrade type no Upgrader is added, and the site only collects payment and
        // celebrates.
        if (upgrades is UpgradeableType type)
        {
            var upgrader = root.AddComponent<Upgrader>();
            upgrader.upgradeableType = type;
            // A missing token becomes an empty string, so the field is never null.
            upgrader.attributionToken = SdkConfiguration.current.UpgradeDoneToken(type) ?? "";
        }

        var footprint = scene.Object("footprint", parent: root);
        // With its centre raised by 1, the 2-high box spans y 0 to 2 above the root, standing on
        // the ground rather than half sunk in it. As a trigger it detects the player without
        // blocking the way.
        var volume = footprint.AddComponent<BoxCollider>();
        volume.size = new Vector3(padSize, 2f, padSize);
        volume.center = new Vector3(0, 1f, 0);
        volume.isTrigger = true;
        footprint.AddComponent<PlayerCollisionSignaller>();

        var ground = scene.Object("ground", parent: root);
        var look = ToonShader.Create(Color.white);
        // The pad mesh reaches from -0.06 to 0, so raising it by 0.06 rests its underside on the
        // root's level. The border gets the same lift and its dashes, 0 to 0.04 in their mesh, lie
        // on the pad's top. Both share one white material because their colours come from the
        // meshes.
        scene.Object("pad", new Vector3(0, 0.06f, 0), ground).AddComponent<MeshRenderer>().Use(BuildingMeshes.Pad(padSize), look).isStatic = true;
        scene.Object("border", new Vector3(0, 0.06f, 0), ground).AddComponent<MeshRenderer>().Use(BuildingMeshes.DashedBorder(padSize), look).isStatic = true;

        // The name is a lookup key: StageOneSites finds this child by "ghost" and relies on its
        // being there.
        var ghostObject = scene.Object("ghost", new Vector3(0, 0.06f, 0.3f), root);
        var ghost = ghostObject.AddComponent<MeshRenderer>().Use(BuildingMeshes.GhostHut(), ToonShader.Create(ghostTint, transparent: true));

        var burstObject = scene.Object("burst", new Vector3(0, 1.5f, 0), root);
        var burst = burstObject.AddComponent<ParticleEffect>();
        // Kept quiet when the object is enabled, since SiteCelebration plays it on each finished
        // level.
        burst.playOnEnable = false;
        burst.bursts.Add(new ParticleBurst { count = 60, speedMin = 4, speedMax = 8, lifeMin = 0.7f, lifeMax = 1.3f, sizeStart = 0.3f, sizeEnd = 0.05f, colorStart = Palette.gold.linear, colorEnd = Palette.accent.linear.WithAlpha(0f), gravity = 7f, spreadDegrees = 55f });
        burst.bursts.Add(new ParticleBurst { count = 30, delay = 0.1f, speedMin = 2, speedMax = 4, lifeMin = 0.6f, lifeMax = 1f, sizeStart = 0.22f, sizeEnd = 0f, colorStart = Palette.foam.linear, colorEnd = Palette.foam.linear.WithAlpha(0f), gravity = 3f, spreadDegrees = 180f });
        // Has to sit on the root, because SiteCelebration gets its SpendArea with GetComponent on
        // its own object.
        var celebration = root.AddComponent<SiteCelebration>();
        celebration.burst = burst;
        celebration.ghost = ghost;
        celebration.builtTint = Palette.wood;
        celebration.chime = GameSounds.levelUp;

        Board(scene, root, ground, levels);
        return area;
    }

    static void Board(SceneBuilder scene, SceneObject root, SceneObject ground, SpenderProgressData levels)
    {
        var board = scene.Object("board", new Vector3(0, boardHeight, 0), root);
        var canvas = board.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.referenceSize = new Vector2(440, 300);
        // Scales 440 by 300 canvas units to 3.52 by 2.4 world units, a little narrower than the
        // 4-unit pad.
        canvas.worldUnitsPerUnit = 0.008f;
        canvas.sortOrder = -10; // under the screen's own interface
        board.AddComponent<PanelGroup>();
        board.AddComponent<CanvasVisibilityController>().startHidden = true;

        var panel = scene.Object("panel", parent: board);
        panel.AddComponent<RectTransform>().Fill();
        HudPieces.Backdrop(panel, boardPanel, 36f, shadow: true);

        var picture = scene.Object("picture", parent: panel);
        // Heights and margins of picture and row add up to 14 + 120 + 140 + 18 = 292 of the
        // canvas's 300 units, so enlarging either needs a taller canvas.
        picture.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(120, 120));
        var itemImage = picture.AddComponent<Image>();
        itemImage.takesTouches = false;

        var row = scene.Object("requirements", parent: panel);
        var rowRect = row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(420, 140));
        var layout = row.AddComponent<LayoutGroup>();
        layout.direction = LayoutDirection.Row;
        layout.spacing = 8f;
        layout.padding = 8f;

        var controller = board.AddComponent<SpenderCanvasController>();
        controller.showDistance = showDistance;
        controller.uiElement = Entry(scene);
        controller.itemImage = itemImage;
        controller.layoutGroupTransform = rowRect;
        controller.ground = ground;
        // The index is the level being paid, counted from 0, and Hut(l) draws l + 1 dots, so the
        // first level shows one. StageOneSites replaces this whole array with pictures of the tool
        // or ship, again one per level.
        controller.upgradeItemImages = new Texture?[levels.requirements.Length];
        for (int l = 0; l < levels.requirements.Length; l++) controller.upgradeItemImages[l] = SitePictures.Hut(l);
    }

    /// <summary>One requirement: the resource's icon over the number still missing, kept as a template.</summary>
    static SpenderCanvasUIElement Entry(SceneBuilder scene)
    {
        var entry = scene.Template("requirement");
        // Switched off so that the template itself does not show as a requirement.
        entry.SetActive(false);
        entry.AddComponent<RectTransform>().sizeDelta = new Vector2(130, 130);
        var iconObject = new SceneObject("icon", entry);
        iconObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(70, 70));
        var icon = iconObject.AddComponent<Image>();
        icon.takesTouches = false;
        var amountObject = new SceneObject("amount", entry);
        amountObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(130, 60));
        var amount = amountObject.AddComponent<TextLabel>();
        amount.fontSize = 52f;
        amount.color = Palette.textDark;
        var element = entry.AddComponent<SpenderCanvasUIElement>();
        element.image = icon;
        element.amountText = amount;
        element.color = metColour;
        element.tickSound = GameSounds.tick;
        return element;
    }
}
