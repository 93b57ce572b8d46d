using System.Numerics;
using Kesma.Content.Balance;
using Kesma.Content.Building;
using Kesma.Content.Enemies;
using Kesma.Content.Scenes;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Enemies;

/// <summary>
/// The pistol on the home island: it lies on the path short of its site and opens that site when picked up;
/// once owned, a raider that keeps its distance (inside the player's sight, outside its own) is shot from
/// there, pellet by pellet, without the character walking up to it or swinging.
/// </summary>
[Collection("Serial")]
public sealed class StageOnePistolTests
{
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void Walking_into_the_pistol_on_the_path_opens_its_site()
    {
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.StepSeconds(0.5);
        var pickup = t.Find("pistol pick-up");
        var site = t.Find(StageOneSites.pistolSite).GetComponent<SpendArea>()!;
        Assert.False(site.enabled);
        Assert.True(Flat(pickup.transform.position, site.transform.position) < 6f, "the pistol lies far from the site it opens");

        var agent = t.Find("player").GetComponent<NavAgent>()!;
        Assert.True(agent.Warp(pickup.transform.position));
        t.Step(3);

        Assert.Null(SceneManager.Find("pistol pick-up"));
        Assert.True(site.enabled);
        Assert.True(site.sceneObject.GetComponentInChildren<SpenderCanvasController>(includeInactive: true)!.sceneObject.activeSelf);
        // Picked up is not yet usable: the pistol's first level is bought at the site.
        Assert.False(UnlockManager.instance.pistolUnlocked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_raider_that_keeps_its_distance_is_shot_only_with_the_pistol_owned(bool pistolOwned)
    {
        var first = TestHost.Empty(GameScenes.Create());
        if (pistolOwned) first.keyValues.SetInt(UnlockManager.pistolKey, 1);
        var folder = first.DisposeKeepingData();
        try
        {
            using var t = TestHost.Start(GameScenes.Create(), 1, folder: folder);
            t.StepSeconds(0.5);
            Assert.Equal(pistolOwned, UnlockManager.instance.pistolUnlocked);
            var raider = t.Find("raider 1").GetComponent<Enemy>()!;
            foreach (var other in new[] { "raider 2", "raider 3", "raider 4" }) t.Find(other).SetActive(false);
            var player = t.Find("player");
            var ranged = player.GetComponent<RangedAttackController>()!;
            var melee = player.GetComponent<MeleeAttackController>()!;

            // Between the raider's sight and the player's: the player sees it, it does not see the player.
            var range = (EnemyBalance.sensorRadius + GameBalance.targetSensorRadius) / 2f;
            Assert.True(player.GetComponent<NavAgent>()!.Warp(raider.transform.position + new Vector3(0, 0, -range)));
            var stand = player.transform.position;

            float closest = float.MaxValue;
            bool swung = false;
            // A few frames in, before its roaming can take it out of sight: the character faces it either way.
            t.Step(10);
            Assert.Same(raider.transform, player.GetComponent<TargetLooker>()!.target);
            for (int frame = 0; frame < 60 * 4 && raider.unit.currentHealth == EnemyBalance.health; frame++)
            {
                t.Step();
                closest = MathF.Min(closest, Vector3.Distance(raider.transform.position, player.transform.position));
                swung |= melee.isAttacking;
            }

            Assert.False(swung);
            Assert.True(Flat(player.transform.position, stand) < 0.1f, "the character walked off by itself");
            if (pistolOwned)
            {
                Assert.Equal(EnemyBalance.health - GameBalance.pistolDamage, raider.unit.currentHealth);
                Assert.True(closest > GameBalance.attackDistance, "the raider came within the sword's reach");
                Assert.True(ranged.isAttacking);
                Assert.Equal(HandPropType.Pistol, ranged.activeProp);
                Assert.Same(raider.unit, ranged.hitTarget);
                // The bar over it fades in at the hit.
                t.StepSeconds(0.5);
                Assert.True(raider.barHolder.GetComponentInParent<Kesma.Game.Framework.CanvasVisibilityController>(includeInactive: true)!.targetAlpha > 0.5f);
            }
            else
            {
                Assert.Equal(EnemyBalance.health, raider.unit.currentHealth);
                Assert.False(ranged.isAttacking);
            }
        }
        finally
        {
            folder.DeleteIfTemporary();
        }
    }
}
