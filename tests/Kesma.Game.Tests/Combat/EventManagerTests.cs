/*
 * Checks EventManager in a scene that holds nothing else: how the stored integer becomes
 * firstTimeInBuilding, and how PlayerDead and PlayerRespawn reach their subscribers. Start has to
 * write the key before it loads the scene and steps once, because the tests read the state which
 * that first frame leaves behind. They reach the manager through its static instance.
 */
using Kesma.Game.Combat;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Combat;

[Collection("Serial")]
public sealed class EventManagerTests
{
    static TestHost Start(int? targetReach)
    {
        var registry = new SceneRegistry();
        registry.Add("events", s => s.Object("events").AddComponent<EventManager>());
        var t = TestHost.Empty(registry);
        // With null the key stays unset, which has to read as false, just like 0 and 2.
        if (targetReach.HasValue) t.keyValues.SetInt(EventManager.targetReachKey, targetReach.Value);
        t.host.Load(0);
        t.Step();
        return t;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_first_frame_reads_the_stored_flag(int? stored, bool expected)
    {
        using var t = Start(stored);
        Assert.Equal(expected, EventManager.instance.firstTimeInBuilding);
    }

    [Fact]
    public void Player_events_reach_their_listeners_in_order_and_nobody_listening_is_fine()
    {
        using var t = Start(null);
        var events = EventManager.instance;
        // Both calls must return without throwing while nobody has subscribed.
        events.PlayerDead();
        events.PlayerRespawn();
        var heard = new List<string>();
        events.PlayerDeathEvent += () => heard.Add("death 1");
        events.PlayerDeathEvent += () => heard.Add("death 2");
        events.PlayerRespawnEvent += () => heard.Add("respawn");
        events.PlayerDead();
        events.PlayerRespawn();
        Assert.Equal(new[] { "death 1", "death 2", "respawn" }, heard);
        Assert.Equal(0, events.totalCollectable);
    }
}
