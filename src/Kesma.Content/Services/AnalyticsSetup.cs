/*
 * Assembles one scene object that carries the attribution settings and the analytics component,
 * filling both from a single configuration and linking the first to the second.
 */
using Kesma.Game.Services;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;

namespace Kesma.Content.Services;

/// <summary>The analytics facade of the entry scene, with the service settings from the shipped configuration.</summary>
public static class AnalyticsSetup
{
    public static Analytics Build(SceneBuilder scene, SdkConfiguration? configuration = null)
    {
        // A configuration passed in wins; the shipped one is parsed on first use and throws
        // InvalidDataException when absent or malformed.
        var config = configuration ?? SdkConfiguration.current;
        var holder = scene.Object("analytics");
        var attribution = holder.AddComponent<AttributionSettings>();
        attribution.appToken = config.attributionAppToken;
        attribution.environment = config.attributionEnvironment;
        var analytics = holder.AddComponent<Analytics>();
        analytics.attributionSettings = attribution;
        analytics.keys = config.keys;
        return analytics;
    }
}
