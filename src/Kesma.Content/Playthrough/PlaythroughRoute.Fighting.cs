using System.Numerics;
using Kesma.Content.Balance;
using Kesma.Content.Building;
using Kesma.Content.Gathering;
using Kesma.Content.Islands;
using Kesma.Game.Combat;
using Kesma.Game.Economy;
using Kesma.Game.Sea;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Playthrough;

/// <summary>The fight on land: closing in on a raider and letting the character's own blows tell.</summary>
public sealed partial class PlaythroughRoute
{
    /// <summary>
    /// Goes for the nearest enemy on its feet, closing in again whenever it steps away, and lets the character's
    /// own blows do the rest, until one lies on the ground. A fallen character waits to stand up again first.
    /// </summary>
    IEnumerable<object?> FightALandEnemy()
    {
        while (!AnyEnemyFallen())
        {
            if (sight.playerFallen)
            {
                finger.Lift();
                yield return null;
                continue;
            }
            var target = NearestStandingEnemy();
            if (target == null)
            {
                yield return null;
                continue;
            }
            if (Flat(target.transform.position, player) > fightDistance)
            {
                foreach (var f in WalkTo(target.transform.position, fightDistance, 1.0)) yield return f;
                continue;
            }
            finger.Lift();
            for (int i = 0; i < 20 && !AnyEnemyFallen(); i++) yield return null;
        }
        bot.Reach(BotMilestone.LandEnemyFought);
    }

    bool AnyEnemyFallen()
    {
        foreach (var e in sight.enemies)
            if (BotSight.Fallen(e)) return true;
        return false;
    }

    Enemy? NearestStandingEnemy()
    {
        Enemy? best = null;
        float bestDistance = float.MaxValue;
        foreach (var e in sight.enemies)
        {
            if (!BotSight.Standing(e)) continue;
            var d = Flat(e.transform.position, player);
            if (d < bestDistance) { best = e; bestDistance = d; }
        }
        return best;
    }
}
