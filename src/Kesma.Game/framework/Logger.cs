using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// The game's own logger. Shipped builds discard every message; callers still compose them, so turning
/// logging on in a development build would only mean forwarding these to the platform log.
/// </summary>
public static class Logger
{
    public enum LogLevel
    {
        Info = 0,
        Warning = 1,
        Error = 2,
    }

    public static void Log(object? msg)
    {
    }

    public static void Log(object? msg, LogLevel level)
    {
    }

    public static void Log(object? msg, LogLevel level, SceneObject? context)
    {
    }
}
