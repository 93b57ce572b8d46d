using System.Numerics;
using Kesma.Content.Art;
using Kesma.Content.Building;
using Kesma.Content.Islands;
using Kesma.Content.Props;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Guidance;
using Kesma.Platform;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Guidance;

/// <summary>
/// The home island's tutorial: bobbing arrows over the grove's oaks nearest the pickaxe site, the arrow rig at
/// the player's feet, and the tutorial wired to the pickaxe's and the ship's sites. Built after the sites.
/// </summary>
public static class StageOneGuidance
{
    public const string tutorialName = "tutorial";
    public const string rigName = "player arrow";
    public const string treeArrowName = "tree arrow";

    /// <summary>How many oaks get an arrow: the nearest to the pickaxe site, where a first game cuts.</summary>
    public const int treeArrowCount = 6;

    /// <summary>How high over a tree's foot its arrow's tip rests, clear of the crown, and how far it bobs.</summary>
    public const float treeArrowHeight = 6.4f;
    public const float bobHeight = 0.45f;
    public const float bobSeconds = 0.6f;

    /// <summary>How close the player comes to the ship site before the tutorial looks at the wood and stone: its pad and a step.</summary>
    public const float shipSiteDistance = BuildingSite.padSize * 0.5f + 2f;

    /// <summary>Where the arrow piece rests ahead of the feet, and the ring round them.</summary>
    public const float arrowAhead = 2.8f;
    public const float ringInner = 0.95f, ringOuter = 1.15f;

    public static TutorialManager Build(SceneBuilder scene, IslandLayout layout, SceneObject player)
    {
        var pickaxe = Site(scene, StageOneSites.pickaxeSite);
        var ship = Site(scene, StageOneSites.shipSite);
        PlayerArrow(scene, player);
        // Before the tutorial in the hierarchy: the arrows are created with the stage, and the tutorial hides
        // them as it is created after them.
        var treeArrows = TreeArrows(scene, layout, pickaxe.transform.position);

        var tutorial = scene.Object(tutorialName).AddComponent<TutorialManager>();
        tutorial.pickaxeArea = pickaxe;
        tutorial.shipArea = ship;
        tutorial.pickaxeBuilding = pickaxe.transform;
        tutorial.shipCraftBuilding = ship.transform;
        tutorial.desiredDistanceForShipBuilding = shipSiteDistance;
        tutorial.arrowTrees = treeArrows;
        return tutorial;
    }

    static SpendArea Site(SceneBuilder scene, string name) =>
        scene.scene.Find(name)?.GetComponent<SpendArea>()
        ?? throw new InvalidOperationException($"The tutorial needs the '{name}' building site in the scene first.");

    /// <summary>
    /// The oaks nearest the pickaxe site, each with an arrow over it. They are built shown, so that their looks
    /// (a material of their own each) are made as the stage loads and not when the tutorial first shows them
    /// in play; the tutorial hides them at its creation.
    /// </summary>
    public static IndicatorArrowController[] TreeArrows(SceneBuilder scene, IslandLayout layout, Vector3 pickaxeSite)
    {
        var root = scene.Object("tree arrows");
        var oaks = layout.gatherables
            .Where(g => g.kind == ResourceType.Lumber1)
            .OrderBy(g => Vector2.Distance(new Vector2(g.position.X, g.position.Z), new Vector2(pickaxeSite.X, pickaxeSite.Z)))
            .Take(treeArrowCount)
            .ToArray();
        var material = ToonShader.Create(Color.white, transparent: true, outlinePixels: 2f);
        // See-through at first: the arrow fades in the first time it shows.
        material.SetFloat(ToonShader.alpha, 0f);
        var mesh = GuidanceMeshes.DownArrow();
        var arrows = new IndicatorArrowController[oaks.Length];
        for (int i = 0; i < oaks.Length; i++)
        {
            var arrow = scene.Object(treeArrowName, oaks[i].position + new Vector3(0, treeArrowHeight * oaks[i].scale, 0), root);
            var model = scene.Object("mesh", parent: arrow);
            model.AddComponent<MeshRenderer>().Use(mesh, material);
            model.AddComponent<KesmaMaterialOverrider>();
            var controller = arrow.AddComponent<IndicatorArrowController>();
            controller.mesh = model.transform;
            controller.upDownLenght = bobHeight;
            controller.upDownDuration = bobSeconds;
            arrows[i] = controller;
        }
        return arrows;
    }

    /// <summary>
    /// A soft ring round the feet and the chevron ahead of them, on a rig that walks with the player and turns on
    /// its own; copies of the chevron slide out ahead of it and fade.
    /// </summary>
    public static PlayerArrowController PlayerArrow(SceneBuilder scene, SceneObject player)
    {
        var rig = scene.Object(rigName, new Vector3(0, 0.06f, 0), player);
        var cradle = scene.Object("cradle", parent: rig);
        scene.Object("ring", parent: cradle).AddComponent<MeshRenderer>()
            .Use(AreaMeshes.Ring(ringInner, ringOuter, segments: 40), ToonShader.Create(Palette.accent.WithAlpha(0.85f), transparent: true));
        var arrow = scene.Object("chevron", new Vector3(0, 0.02f, arrowAhead), cradle);
        // No outline: a fading chevron would show its dark hull through itself. Its darker sides give the edge.
        arrow.AddComponent<MeshRenderer>().Use(GuidanceMeshes.Chevron(), ToonShader.Create(Color.white, transparent: true));
        var controller = rig.AddComponent<PlayerArrowController>();
        controller.arrow = arrow.transform;
        controller.cradle = cradle;
        return controller;
    }
}
