using Kesma.Platform.Services;

namespace Kesma.Platform.Animation;

/// <summary>
/// Where the animation facility reports bad input it has chosen to survive. Every line starts the same way so
/// a designer can grep the log for everything the animators had to work around.
/// </summary>
internal static class AnimationWarnings
{
    public static void Warn(string message) => Log.Warning("animation: " + message);
}
