namespace Kesma.Platform.Hosting;

/// <summary>How a host is started: its random seed, physics step, screen size and error policy.</summary>
public sealed class HostOptions
{
    /// <summary>Seed for every random draw; null seeds from the clock.</summary>
    public int? seed { get; init; }

    public float fixedStep { get; init; } = 0.02f;

    public int screenWidth { get; init; } = 1280;
    public int screenHeight { get; init; } = 720;

    /// <summary>
    /// Tests want a failing component to fail the test; the game logs the fault and carries on.
    /// </summary>
    public bool rethrowErrors { get; init; }
}
