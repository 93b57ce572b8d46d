/*
 * Compares the axe, pickaxe and pistol models level by level, then checks how a built player
 * carries its tools. The first test needs only the meshes from ToolMeshes. The second sets up a
 * scene with the managers and the player rig, reads the props and models wired to the hand, and
 * steps time before checking that nothing shows in the hand. ToolMeshes.modelLevels is the shared
 * count that ties the two together: one model per level, with gold on the last.
 */
using Kesma.Content.Art;
using Kesma.Content.Characters;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Game.Player;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Art;

/// <summary>The tools' models per level, and how the character carries them.</summary>
[Collection("Serial")]
public sealed class ToolLevelTests
{
    public static TheoryData<string> Tools => new() { "axe", "pickaxe", "pistol" };

    /// <summary>
    /// Any name other than the first two falls through to the pistol, so a tool added to Tools
    /// needs its own arm or it would be tested as a pistol.
    /// </summary>
    static Mesh Model(string tool, int level) => tool switch
    {
        "axe" => ToolMeshes.Axe(level),
        "pickaxe" => ToolMeshes.Pickaxe(level),
        _ => ToolMeshes.Pistol(level),
    };

    /// <summary>
    /// Needs strong red, fairly strong green and little blue: (0.95, 0.75, 0.3) passes, while white
    /// fails on its blue.
    /// </summary>
    static bool IsGold(Kesma.Platform.Color c) => c.r > 0.85f && c.g > 0.65f && c.b < 0.4f;

    [Theory]
    [MemberData(nameof(Tools))]
    public void Each_level_is_bigger_than_the_last_and_only_the_top_one_wears_gold(string tool)
    {
        // The volume of the bounding box, not of the solid, so a longer handle or a wider head
        // counts as bigger.
        float Volume(Mesh m) => m.bounds.size.X * m.bounds.size.Y * m.bounds.size.Z;
        for (int level = 1; level < ToolMeshes.modelLevels; level++)
            Assert.True(Volume(Model(tool, level)) > Volume(Model(tool, level - 1)), $"{tool} {level} is no bigger than {tool} {level - 1}");
        // Comparing the two truths checks both directions: a lower level with a single gold vertex
        // fails, and so does a top level with none.
        for (int level = 0; level < ToolMeshes.modelLevels; level++)
            Assert.Equal(level == ToolMeshes.modelLevels - 1, Model(tool, level).colors.Any(IsGold));
    }

    [Fact]
    public void The_character_carries_every_prop_and_a_model_of_each_level_for_the_upgradeable_tools()
    {
        PlayerRig? rig = null;
        using var t = TestHost.Start(s =>
        {
            // The managers and the respawn points are put in the scene before the player is built,
            // and the animator and looker are added to the finished rig.
            s.Object("upgrades").AddComponent<UpgradesManager>();
            s.Object("unlocks").AddComponent<UnlockManager>();
            var events = s.Object("events").AddComponent<EventManager>();
            events.mainIsland = s.Object("respawn");
            events.shipResPos = s.Object("ship respawn").transform;
            rig = PlayerCharacter.Build(s, default);
            rig.root.AddComponent<CharacterAnimator>();
            rig.root.AddComponent<TargetLooker>();
        });
        var hand = rig!.root.GetComponent<HandPropController>()!;
        // The sequence is compared in order, so rearranging the props fails as well as losing one.
        Assert.Equal(new[] { HandPropType.Axe, HandPropType.Pickaxe, HandPropType.Sword, HandPropType.Pistol, HandPropType.Shovel },
            hand.props.Select(p => p.propType));
        Assert.All(hand.props, p => Assert.Same(rig.handSocket, p.transform.parent));

        var upgrades = rig.root.GetComponent<PlayerUpgradeController>()!;
        foreach (var (prop, models) in new[] { (upgrades.axe, upgrades.axeObjects), (upgrades.pickaxe, upgrades.pickaxeObjects), (upgrades.pistol, upgrades.pistolObjects) })
        {
            Assert.Equal(ToolMeshes.modelLevels, models.Length);
            Assert.All(models, m => Assert.Same(prop.transform, m.transform.parent));
            Assert.All(models, m => Assert.NotNull(m.GetComponent<KesmaMaterialOverrider>()));
            // The level 0 model supplies the prop's regular material overrider, so the models'
            // order in the array matters.
            Assert.Same(models[0].GetComponent<KesmaMaterialOverrider>(), prop.regular);
        }

        // Set up: the hand is empty until a tool is picked up.
        t.StepSeconds(0.5);
        var renderers = new List<MeshRenderer>();
        // Inactive objects are included so that the check covers tools that are switched off; it
        // is the renderers' own enabled flag that must be off.
        rig.handSocket.sceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.Equal(HandPropType.None, PlayerCharacter.startingProp);
        Assert.DoesNotContain(renderers, r => r.enabled);

        // The character's own body is left out of what it senses and strikes.
        var finder = rig.root.GetComponent<ClosestTargetFinder>()!;
        // Shifting 1 by the layer gives that layer's bit: layer 3 is 8, and a mask holding it
        // would leave 8 here instead of 0.
        Assert.Equal(0, finder.sensorMask & (1 << rig.root.layer));
        Assert.Equal(0, rig.root.GetComponent<MeleeAttackController>()!.hitableMask & (1 << rig.root.layer));
    }
}
