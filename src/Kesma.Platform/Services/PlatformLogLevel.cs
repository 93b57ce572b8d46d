namespace Kesma.Platform.Services;

/// <summary>How serious a platform log line is. Named apart from the game's own logger levels.</summary>
public enum PlatformLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
