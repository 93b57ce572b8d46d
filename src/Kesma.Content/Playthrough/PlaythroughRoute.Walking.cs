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

/// <summary>Getting about on land: walking with the joystick as the screen shows the way, and following the arrow at the feet.</summary>
public sealed partial class PlaythroughRoute
{
    /// <summary>
    /// Holds the joystick towards <paramref name="goal"/> as the screen shows it until the character stands within
    /// <paramref name="within"/>; <see cref="arrived"/> says whether it got there in <paramref name="maxSeconds"/>.
    /// When the character stops getting closer, it steps aside for a moment, one side and then the other.
    /// </summary>
    IEnumerable<object?> WalkTo(Vector3 goal, float within, double maxSeconds)
    {
        var start = bot.now;
        var best = Flat(player, goal);
        var lastProgress = start;
        var side = 1f;
        double detourUntil = -1;
        int stalls = 0;
        arrived = false;
        while (true)
        {
            var d = Flat(player, goal);
            if (d <= within) { arrived = true; break; }
            if (bot.now - start > maxSeconds) break;
            if (d < best - 0.25f) { best = d; lastProgress = bot.now; }
            var way = ScreenWay(goal);
            if (bot.now < detourUntil) way = new Vector2(-way.Y, way.X) * side + way * 0.3f;
            else if (bot.now - lastProgress > 1.2)
            {
                lastProgress = bot.now;
                if (++stalls % 2 == 1)
                {
                    // First take the finger off and put it down again, as a player does when the stick stops answering.
                    finger.Lift();
                    yield return null;
                    continue;
                }
                detourUntil = bot.now + 0.8;
                side = -side;
            }
            finger.Steer(way);
            yield return null;
        }
        finger.Lift();
        // One frame for the finger to lift before the next thing the route does.
        yield return null;
    }

    /// <summary>
    /// Walks the way the arrow at the character's feet points while it shows and the place is still far; when the
    /// arrow leads nowhere nearer for a few seconds (into a cliff, say) the bot stops following it.
    /// </summary>
    IEnumerable<object?> FollowTheArrowTowards(Vector3 place)
    {
        var best = Flat(player, place);
        var lastProgress = bot.now;
        while (Flat(player, place) > arrowLeadsTo && BotSight.playerArrowHeading is Vector3 heading && bot.now - lastProgress < 3)
        {
            var d = Flat(player, place);
            if (d < best - 0.25f) { best = d; lastProgress = bot.now; }
            finger.Steer(ScreenWay(player + heading * 3f));
            yield return null;
        }
    }

    /// <summary>The way on the screen from the character to <paramref name="goal"/>: a step along the ground towards it, as the camera shows that step.</summary>
    Vector2 ScreenWay(Vector3 goal) => ScreenWay(goal, player);

    static Vector2 ScreenWay(Vector3 goal, Vector3 from3)
    {
        var ground = goal - from3;
        ground.Y = 0;
        if (ground.LengthSquared() < 1e-6f) return Vector2.Zero;
        var from = BotSight.OnScreen(from3);
        var to = BotSight.OnScreen(from3 + Vector3.Normalize(ground));
        if (from is not Vector2 a || to is not Vector2 b) return Vector2.Zero;
        return b - a;
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
