namespace Kesma.Content.Enemies;

/// <summary>How tough the camp raiders are and how they move; tuned against the player's sword and health.</summary>
public static class EnemyBalance
{
    /// <summary>Four blows of the player's sword.</summary>
    public const float health = 40f;

    /// <summary>A raider's sweep against the player.</summary>
    public const int swordDamage = 8;

    public const float playerHealth = 100f;

    public const int coinAmount = 3;
    public const float hitbackForce = 3f;
    public const float attackDistance = 1.8f;
    public const float walkDelay = 3f;
    public const float sensorRadius = 6f;
    public const int sensorColliders = 8;
    public const float walkingSpeed = 2.6f;
    public const float turnRate = 10f;
    public const float lockDistance = 7f;

    /// <summary>The first countdown of a raider's bar; later ones are the behaviour's own.</summary>
    public const float firstBarClose = 10f;

    /// <summary>The layer of the raiders' bodies; their own sensors and sweeps see only the player's.</summary>
    public const int enemyLayer = 10;
}
