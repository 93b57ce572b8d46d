namespace Kesma.Content.Sea;

/// <summary>
/// How the fights at sea are tuned: a few balls sink an enemy ship, the player's ship takes a good deal more,
/// and both sides fire from a little further than a hull's length or two, so a fight reads at the ship
/// camera's distance.
/// </summary>
public static class NavalBalance
{
    /// <summary>The player's ship's body: what the enemy ships' balls are fired at.</summary>
    public const int playerShipLayer = PlayerShip.shipLayer;

    /// <summary>The enemy ships' bodies: the player's cannon sees only these.</summary>
    public const int enemyShipLayer = 15;

    /// <summary>The balls themselves, which nothing but ships and red zones need to meet.</summary>
    public const int cannonballLayer = 16;

    /// <summary>The enemy ships' volumes that feel the sailing player; balls pass through them unnoticed.</summary>
    public const int seaSensorLayer = 17;

    /// <summary>Four of the player's balls sink an enemy ship.</summary>
    public const float enemyShipHealth = 40f;
    public const int playerBallDamage = 10;

    /// <summary>The player's ship takes ten enemy balls.</summary>
    public const int enemyBallDamage = 10;

    /// <summary>Launch elevation of every cannon: a short, readable arc that comes down within half a hull of its point.</summary>
    public const float launchAngle = 35f;

    /// <summary>The player's cannon tries every frame it is told to; the 2.5 s shot is what paces it.</summary>
    public const float playerAttackDelay = 0.2f;

    /// <summary>How far the player's cannon sees enemy ships.</summary>
    public const float playerSensorRadius = 24f;
    public const int playerSensorColliders = 8;

    /// <summary>An enemy ship notices the sailing player this close.</summary>
    public const float enemyAwareRadius = 28f;

    /// <summary>Closer than this to the player's ship it stops and fires.</summary>
    public const float enemyFireDistance = 16f;

    /// <summary>Drawn further than this from its spawn point it gives up the chase.</summary>
    public const float enemyLeash = 45f;

    public const float enemySailSpeed = 5f;
    public const float enemyTurnRate = 70f;

    /// <summary>Where the balls leave: over the bow rail, clear of the hull's own collider.</summary>
    public const float muzzleHeight = 1.7f;
    public const float muzzleForward = 2.9f;
}
