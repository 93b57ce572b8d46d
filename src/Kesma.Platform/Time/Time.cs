namespace Kesma.Platform;

/// <summary>
/// The frame clock, advanced by the host at the start of every frame. Game time is scaled and capped and
/// stands still while the game is paused; real time always runs.
/// </summary>
public static class Time
{
    /// <summary>Longest frame the game ever sees, so a stalled window cannot throw anything far.</summary>
    public const float maxFrameTime = 0.1f;

    static double gameTimeValue;
    static double gameTimeAtFrameStart;
    static double realTimeValue;

    /// <summary>Seconds of game time since the host started.</summary>
    public static float gameTime => (float)gameTimeValue;

    public static double gameTimeAsDouble => gameTimeValue;

    /// <summary>Seconds of real time since the host started.</summary>
    public static float realTime => (float)realTimeValue;

    public static double realTimeAsDouble => realTimeValue;

    /// <summary>Scaled duration of the last frame in seconds (0 while paused).</summary>
    public static float frameTime { get; private set; }

    /// <summary>Unscaled, uncapped duration of the last frame in real seconds.</summary>
    public static float realFrameTime { get; private set; }

    /// <summary>Frames started since the host started; the first frame is 1.</summary>
    public static int frameCount { get; private set; }

    public static float timeScale { get; set; } = 1f;

    /// <summary>Length of one physics step in seconds.</summary>
    public static float fixedStep { get; internal set; } = 0.02f;

    internal static void Reset()
    {
        gameTimeValue = 0;
        gameTimeAtFrameStart = 0;
        realTimeValue = 0;
        frameTime = 0;
        realFrameTime = 0;
        frameCount = 0;
        timeScale = 1f;
        fixedStep = 0.02f;
    }

    /// <summary>
    /// Starts a frame. Absurd real deltas (negative, NaN) count as 0 and huge ones are capped, so no
    /// number downstream ever sees them.
    /// </summary>
    internal static void BeginFrame(double realDelta, bool paused)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = double.IsPositiveInfinity(realDelta) ? maxFrameTime : 0;
        frameCount++;
        realFrameTime = (float)realDelta;
        realTimeValue += realDelta;
        var scale = float.IsFinite(timeScale) && timeScale > 0 ? timeScale : 0f;
        frameTime = paused ? 0f : (float)Math.Min(realDelta, maxFrameTime) * scale;
        gameTimeAtFrameStart = gameTimeValue;
        gameTimeValue += frameTime;
    }

    /// <summary>The world is held this frame (a pause panel shows): the frame passes no game time after all.</summary>
    internal static void HoldFrame()
    {
        frameTime = 0f;
        gameTimeValue = gameTimeAtFrameStart;
    }
}
