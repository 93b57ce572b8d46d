using System.Numerics;
using System.Text.Json;
using Kesma.Content.Enemies;
using Kesma.Content.Scenes;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Framework;
using Kesma.Platform.Interface;
using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Testing;

namespace Kesma.Content.Tests.Enemies;

/// <summary>
/// Stage one from a fresh data folder, booted through the entry scene so the analytics facade writes its
/// journal: a raider of the camp roams, notices the player, chases and swings; the player's own attacks
/// cut it down and its coins fly into the gold counter; then the player dies, lies still behind the fading
/// screen and comes back at the respawn point, five times over.
/// </summary>
[Collection("Serial")]
public sealed class FightScenarioTests
{
    static TestHost Booted()
    {
        var t = TestHost.Start(GameScenes.Create(), 0);
        t.StepSeconds(0.5);
        Assert.Equal(StageOneScene.name, SceneManager.activeScene.name);
        return t;
    }

    static string[] Journal(TestHost t)
    {
        var path = Path.Join(t.dataFolder.path, EventJournal.fileName);
        return File.ReadAllLines(path).Select(line =>
        {
            using var e = JsonDocument.Parse(line);
            var root = e.RootElement;
            return $"{root.GetProperty("sdk").GetString()} {root.GetProperty("call").GetString()} {root.GetProperty("event")}".TrimEnd();
        }).ToArray();
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void A_raider_roams_chases_swings_and_falls_to_the_player_dropping_coins_into_the_gold_counter()
    {
        using var t = Booted();
        var raider = t.Find("raider 1").GetComponent<Enemy>()!;
        // The fight is one against one: the rest of the camp stays out of it.
        foreach (var other in new[] { "raider 2", "raider 3", "raider 4" }) t.Find(other).SetActive(false);
        var camp = Kesma.Content.Islands.StageOneIsland.enemyCamp;
        Assert.True(Vector2.Distance(new(raider.spawnPos.X, raider.spawnPos.Z), camp) < 4f);

        // Roaming: new points near its spawn, the player far away on the beach.
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 60 * 8; i++)
        {
            t.Step();
            seen.Add(raider.agent.destination);
            Assert.True(Flat(raider.agent.destination, raider.spawnPos) <= 6.01f);
        }
        Assert.True(seen.Count >= 2);
        Assert.False(raider.meleeAttackController.isAttacking);

        // The player walks into its sight, out of its reach: it chases.
        var player = t.Find("player");
        var playerUnit = player.GetComponent<UnitController>()!;
        var agent = player.GetComponent<NavAgent>()!;
        Assert.True(agent.Warp(raider.transform.position + new Vector3(0, 0, -(EnemyBalance.sensorRadius - 1f))));
        t.Step(2);
        Assert.True(Flat(raider.agent.destination, player.transform.position) < 0.3f);

        // It closes in and swings; the player fights back by itself until the raider falls.
        int frames = t.StepUntil(() => raider.meleeAttackController.isAttacking, 60 * 10);
        Assert.True(raider.meleeAttackController.isAttacking, "the raider never swung");
        t.StepUntil(() => !raider.isAlive, 60 * 30);
        Assert.False(raider.isAlive);
        Assert.True(playerUnit.currentHealth < EnemyBalance.playerHealth, "the raider's sword never landed");
        Assert.True(playerUnit.currentHealth > 0f);

        // Its coins pop out, then fly to the player and into the counter.
        t.StepSeconds(3);
        Assert.True(raider.sceneObject.IsDestroyed);
        Assert.Equal(EnemyBalance.coinAmount, ResourceManager.instance.GetResource(ResourceType.Gold)!.resourceCount);
        Assert.Equal(EnemyBalance.coinAmount, t.keyValues.GetInt("k_Gold_count", -1));
    }

    [Fact]
    public void The_player_dies_lies_still_behind_the_fade_and_respawns_with_full_health_counting_and_reporting_each_death()
    {
        using var t = Booted();
        var player = t.Find("player");
        var unit = player.GetComponent<UnitController>()!;
        var handler = player.GetComponent<PlayerDeathHandler>()!;
        var agent = player.GetComponent<NavAgent>()!;
        var fader = CanvasManager.instance.screenFader;
        var respawn = EventManager.instance.mainIsland.transform.position;
        int respawns = 0;
        EventManager.instance.PlayerRespawnEvent += () => respawns++;
        t.StepSeconds(1.5); // the stage's own fade-in is over

        for (int death = 1; death <= 5; death++)
        {
            Assert.True(agent.Warp(respawn + new Vector3(2f, 0, 6f)));
            t.Step(2);
            var fellAt = player.transform.position;
            Assert.True(unit.TakeDamage(1000f));
            Assert.Equal(death, t.keyValues.GetInt(PlayerDeathHandler.deathCounterKey, 0));

            t.StepSeconds(1.9);
            Assert.True(handler.armature!.activeSelf);
            Assert.False(agent.enabled);
            Assert.False(handler.animator!.enabled);
            Assert.Equal(fellAt, player.transform.position);
            Assert.True(fader.color.a < 0.05f, "the screen faded before the player had lain still");
            t.StepSeconds(1.5);
            Assert.True(fader.color.a > 0.9f, "the screen did not fade out");
            Assert.Equal(death - 1, respawns);
            t.StepSeconds(1.2);
            Assert.Equal(death, respawns);
            Assert.True(fader.color.a < 0.05f, "the screen did not fade back in");
            Assert.False(unit.isDead);
            Assert.Equal(EnemyBalance.playerHealth, unit.currentHealth);
            Assert.True(Flat(player.transform.position, respawn) < 0.3f);
            Assert.True(agent.enabled);
            Assert.False(handler.armature.activeSelf);
        }

        var journal = Journal(t);
        var died = journal.Where(l => l.StartsWith("analytics design playerDied:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Enumerable.Range(1, 5).Select(n => "analytics design playerDied:" + n), died);
        var attribution = journal.Where(l => l.StartsWith("attribution track", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "attribution track " + handler.attributionTokens[0],
            "attribution track " + handler.attributionTokens[1],
        }, attribution);
        // The first milestone follows the first death's line; the second death sends none.
        var lines = journal.ToList();
        Assert.Equal(lines.IndexOf("analytics design playerDied:1") + 1, lines.IndexOf(attribution[0]));
        Assert.Equal(lines.IndexOf("analytics design playerDied:5") + 1, lines.IndexOf(attribution[1]));
    }
}
