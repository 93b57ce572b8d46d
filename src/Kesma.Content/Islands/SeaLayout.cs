using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// Where everything lies at sea: the islands, their docks, the reefs that part the waters, the sea walls across
/// the reefs' channels, where the player's ship comes back and where enemy ships patrol, and the edge of the
/// world. Everything that builds or sails the sea reads its places from here, so the islands, the ship, the
/// walls and the enemy ships always agree.
/// <para>
/// The waters lie round the home island like the slices of a pie, parted by reefs that run from its coast out
/// to the edge of the world. The home waters hold the home dock; going round clockwise from them (seen from
/// above), each next water is closed off by a wall in its reef's channel, and wall i opens at ship level i + 1:
/// the Fernwood water at level 1, the Greystone water at 2, the northern water at 3 and the eastern water at 4.
/// The reef between the eastern water and the home waters has no channel, so the way out is one way round.
/// </para>
/// </summary>
public static class SeaLayout
{
    /// <summary>No ship sails farther than this from the home island's centre.</summary>
    public const float worldEdgeRadius = 160f;

    /// <summary>How high a dock's deck stands over the sea.</summary>
    public const float deckHeight = 0.42f;

    /// <summary>The bearings (degrees, 0 = +z, 90 = +x) of the reefs, clockwise from the one east of the home waters.</summary>
    public static readonly float[] reefBearings = [100f, 172f, 244f, 316f, 28f];

    /// <summary>The waters between the reefs, clockwise from the home waters; water k needs a ship of level k (home: 1).</summary>
    public static readonly string[] waters = ["home waters", "Fernwood water", "Greystone water", "northern water", "eastern water"];

    /// <summary>How far out from the home island's centre each walled reef's channel runs, and how wide the reefs are.</summary>
    public const float channelInner = 56f;
    public const float channelOuter = 70f;
    public const float reefWidth = 6f;

    public const float wallHeight = 4f;
    public const float wallThickness = 2f;

    public static readonly SeaIsland home = new("home", Vector3.Zero, 43f, StageOneTerrain.Coast);

    /// <summary>South-west of home, behind the first wall: the pine island.</summary>
    public static readonly SeaIsland fernwood = new("Fernwood", Bearing(208f) * 100f, 24f, Wobbly(20f, 4));

    /// <summary>West of home, behind the second wall: the stony island.</summary>
    public static readonly SeaIsland greystone = new("Greystone", Bearing(285f) * 98f, 22f, Wobbly(18.5f, 5));

    /// <summary>Far islands, seen across the sea but never landed on.</summary>
    public static readonly SeaIsland gullRock = new("Gull Rock", Bearing(350f) * 105f, 15f, Wobbly(12f, 3));
    public static readonly SeaIsland emberKey = new("Ember Key", Bearing(64f) * 95f, 16f, Wobbly(13f, 1));

    public static readonly SeaIsland[] islands = [home, fernwood, greystone, gullRock, emberKey];

    /// <summary>The home dock on the south-east shore; its foot is the home island's "dock" point of interest.</summary>
    public static readonly SeaDock homeDock = Dock(home.name,
        new Vector3(StageOneIsland.dockFoot.X, StageOneTerrain.Height(StageOneIsland.dockFoot.X, StageOneIsland.dockFoot.Y), StageOneIsland.dockFoot.Y),
        StageOneIsland.dockBearing, StageOneIsland.dockLength + 1.2f);

    /// <summary>Fernwood's dock faces north-east, towards the channel the ship comes in by.</summary>
    public static readonly SeaDock fernwoodDock = OuterDock(fernwood, 65f);

    /// <summary>Greystone's dock faces south-east, towards the channel from the Fernwood water.</summary>
    public static readonly SeaDock greystoneDock = OuterDock(greystone, 144f);

    public static readonly SeaDock[] docks = [homeDock, fernwoodDock, greystoneDock];

    /// <summary>The walls in the order the ship levels open them: wall i across the channel of reef i + 1.</summary>
    public static readonly SeaWall[] walls =
    [
        Wall(1, reefBearings[1]), Wall(2, reefBearings[2]), Wall(3, reefBearings[3]), Wall(4, reefBearings[4]),
    ];

    /// <summary>
    /// How far off the home island's waterline the reefs start: clear of the beach, so nothing walking there
    /// ever touches one, and inside the coast's wall, so no hull slips between reef and beach.
    /// </summary>
    public const float reefStartOffShore = 1.5f;

    /// <summary>
    /// The reefs as straight lines of rock: each starts just off the home island's beach and ends beyond the
    /// world's edge; the walled ones leave their channel open.
    /// </summary>
    public static readonly SeaReef[] reefs = BuildReefs();

    /// <summary>Where the player's ship comes back after sinking: off the end of the home dock, bow to the sea.</summary>
    public static readonly Vector3 shipRespawnPoint = homeDock.foot with { Y = 0f }
        + Bearing(homeDock.yawDegrees) * 17f + Right(homeDock.yawDegrees) * 4f;
    public static readonly float shipRespawnYawDegrees = homeDock.yawDegrees;

    /// <summary>Where enemy ships start their patrols: in the waters behind the first, second and third walls.</summary>
    public static readonly Vector3[] enemyShipSpawns =
    [
        Bearing(190f) * 135f, Bearing(262f) * 132f, Bearing(338f) * 132f,
    ];

    /// <summary>The unit direction on the sea plane of a compass bearing in degrees (0 = +z, 90 = +x).</summary>
    public static Vector3 Bearing(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>The direction to the right of someone facing a bearing.</summary>
    public static Vector3 Right(float degrees) => Bearing(degrees + 90f);

    /// <summary>A turn about y by a yaw in degrees: it takes +z to <see cref="Bearing"/> of that yaw.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>The compass bearing of a point seen from the home island's centre, in [0, 360).</summary>
    public static float BearingOf(Vector3 point)
    {
        float b = MathF.Atan2(point.X, point.Z) * 180f / MathF.PI;
        return b < 0f ? b + 360f : b;
    }

    /// <summary>Which of <see cref="waters"/> a point at sea lies in, by the reefs either side of it.</summary>
    public static int WaterOf(Vector3 point)
    {
        float b = BearingOf(point);
        for (int k = 0; k < reefBearings.Length; k++)
        {
            float from = reefBearings[k], span = (reefBearings[(k + 1) % reefBearings.Length] - from + 360f) % 360f;
            if ((b - from + 360f) % 360f < span) return k;
        }
        return 0;
    }

    /// <summary>The ship level a ship needs to sail in water <paramref name="water"/>: the home waters need a ship at all.</summary>
    public static int ShipLevelFor(int water) => Math.Max(1, water);

    /// <summary>The island with a name, or none.</summary>
    public static SeaIsland? Island(string name) => Array.Find(islands, i => i.name == name);

    /// <summary>A coast of radius about <paramref name="radius"/> that wobbles, so no island is a circle.</summary>
    public static Func<float, float, float> Wobbly(float radius, int seed) => (x, z) =>
    {
        float a = MathF.Atan2(x, z);
        return radius * (1f + 0.12f * MathF.Sin(3f * a + seed) + 0.06f * MathF.Sin(5f * a + 2f * seed));
    };

    /// <summary>The height of an outer island's beach <paramref name="inland"/> units in from its waterline.</summary>
    public static float BeachHeight(float inland) => MathF.Max(-0.7f, 0.08f + 0.1f * inland);

    static SeaDock OuterDock(SeaIsland island, float bearing)
    {
        const float inland = 1.7f;
        var foot = island.FromCoast(bearing, -inland) with { Y = BeachHeight(inland) };
        return Dock(island.name, foot, bearing, 11.2f);
    }

    /// <summary>
    /// A dock from its land end and bearing: the character lands at the foot; the ship parks along the deck's
    /// right side, bow out to sea; the trigger runs from a little inland to beyond the deck's end and over the berth.
    /// </summary>
    static SeaDock Dock(string island, Vector3 foot, float bearing, float deckLength)
    {
        var along = Bearing(bearing);
        var right = Right(bearing);
        var sea = foot with { Y = 0f };
        return new SeaDock(island, foot, bearing, deckLength,
            playerLandPoint: foot,
            shipParkPoint: sea + along * 8f + right * 4f,
            shipParkYawDegrees: bearing,
            triggerCentre: sea + along * 7f + right * 2f + new Vector3(0f, 1f, 0f),
            triggerSize: new Vector3(11f, 6f, 16f));
    }

    static SeaWall Wall(int level, float bearing)
    {
        var dir = Bearing(bearing);
        return new SeaWall(level, dir * (channelInner - 1f), dir * (channelOuter + 1f), wallHeight, wallThickness);
    }

    static SeaReef[] BuildReefs()
    {
        var result = new List<SeaReef>();
        for (int k = 0; k < reefBearings.Length; k++)
        {
            var dir = Bearing(reefBearings[k]);
            var start = dir * (home.CoastAt(reefBearings[k]) + reefStartOffShore);
            var end = dir * (worldEdgeRadius + 4f);
            bool walled = k != 0;
            if (!walled) { result.Add(new SeaReef(start, end, reefWidth)); continue; }
            result.Add(new SeaReef(start, dir * channelInner, reefWidth));
            result.Add(new SeaReef(dir * channelOuter, end, reefWidth));
        }
        return result.ToArray();
    }
}
