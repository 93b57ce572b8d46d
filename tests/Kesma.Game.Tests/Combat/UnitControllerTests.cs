/*
 * Checks a unit's health rules: how armour filters hits, when death is announced, and how a
 * respawn resets the unit. Unit builds one unit in its own host and logs its damage events in a
 * list; the tests add their own death and respawn entries, so the list also proves the order of
 * events. TakeDamage returns whether the unit is dead once its handlers have run.
 */
using Kesma.Game.Combat;
using Kesma.Testing;

namespace Kesma.Game.Tests.Combat;

[Collection("Serial")]
public sealed class UnitControllerTests
{
    readonly List<string> events = new();

    (TestHost host, UnitController unit) Unit(float maxHealth = 10f, float armor = 2f)
    {
        var t = TestHost.Start(s =>
        {
            var unit = s.Object("unit").AddComponent<UnitController>();
            unit.maxHealth = maxHealth;
            unit.armor = armor;
        });
        var u = t.Find("unit").GetComponent<UnitController>()!;
        // The text is made while the event is raised, so later changes to the event arguments do
        // not alter the log.
        u.DamageTakenEvent += e => events.Add($"damage {e.damageTaken} death {e.isDeathBlow} by {e.unit.name}");
        return (t, u);
    }

    [Fact]
    public void Armour_ignores_weaker_hits_lets_equal_ones_through_in_full_and_the_killing_hit_reports_death()
    {
        var (t, unit) = Unit();
        // The host comes out of a tuple, so this line is what disposes it at the end of the test.
        using var _ = t;
        unit.DeathEvent += u => events.Add("death");
        Assert.Equal(10f, unit.currentHealth);

        // With armour 2, a hit of 1 is dropped without an event, while a hit of 2 takes its full 2
        // and leaves 8: armour is a threshold and is not subtracted.
        Assert.False(unit.TakeDamage(1f));
        Assert.Equal(10f, unit.currentHealth);
        Assert.Empty(events);

        Assert.False(unit.TakeDamage(2f));
        Assert.Equal(8f, unit.currentHealth);

        Assert.True(unit.TakeDamage(8f));
        Assert.Equal(0f, unit.currentHealth);
        Assert.True(unit.isDead);
        Assert.False(unit.IsValidTarget());
        Assert.Equal(new[] { "damage 2 death False by unit", "damage 8 death True by unit", "death" }, events);
    }

    [Fact]
    public void A_dead_unit_ignores_hits_until_it_respawns_with_full_health()
    {
        var (t, unit) = Unit();
        using var _ = t;
        unit.RespawnEvent += u => events.Add("respawn " + u.name);
        // Health is not stopped at zero: 10 - 12 leaves -2, and the ignored hit below must not
        // change that.
        Assert.True(unit.TakeDamage(12f));
        events.Clear();

        Assert.False(unit.TakeDamage(5f));
        Assert.Equal(-2f, unit.currentHealth);
        Assert.Empty(events);

        unit.Respawn();
        Assert.False(unit.isDead);
        Assert.Equal(10f, unit.currentHealth);
        // Respawning clears the death mark on the cached arguments but keeps the last damage of
        // 12.
        Assert.False(unit.cachedDamageEventArgs.isDeathBlow);
        Assert.Equal(12f, unit.cachedDamageEventArgs.damageTaken);
        Assert.True(unit.IsValidTarget());
        Assert.False(unit.TakeDamage(3f));
        Assert.Equal(7f, unit.currentHealth);
        Assert.Equal(new[] { "respawn unit", "damage 3 death False by unit" }, events);
    }

    public static TheoryData<string, bool, bool> Revivals => new()
    {
        // who brings the unit back, whether death is still announced, what the killing hit returns
        { "nobody, no death listener", false, true },
        { "nobody", true, true },
        { "damage handler", false, false },
        { "death handler", true, false },
    };

    [Theory]
    [MemberData(nameof(Revivals))]
    public void The_killing_hit_reports_the_state_its_handlers_leave(string reviver, bool deathAnnounced, bool result)
    {
        var (t, unit) = Unit();
        using var _ = t;
        // This handler runs before death is announced, so reviving the unit here suppresses the
        // death event and makes the hit return false.
        if (reviver == "damage handler") unit.DamageTakenEvent += e => e.unit.Respawn();
        if (reviver != "nobody, no death listener") unit.DeathEvent += u =>
        {
            events.Add("death");
            // Here death has already been announced, but the hit still returns false because the
            // unit is alive again when it ends.
            if (reviver == "death handler") u.Respawn();
        };

        Assert.Equal(result, unit.TakeDamage(10f));
        Assert.Equal(deathAnnounced, events.Contains("death"));
        Assert.Equal(result, unit.isDead);
    }

    [Fact]
    public void Negative_damage_at_or_above_armour_heals_past_the_maximum()
    {
        // Armour of -5 lets a hit of -3 through, since -3 is not below -5. Health becomes 10 + 3 =
        // 13, above the maximum of 10.
        var (t, unit) = Unit(armor: -5f);
        using var _ = t;
        Assert.False(unit.TakeDamage(-3f));
        Assert.Equal(13f, unit.currentHealth);
        Assert.Equal(HandPropType.Pistol, unit.GetHandPropType());
        Assert.Same(unit.transform, unit.GetTransform());
    }
}
