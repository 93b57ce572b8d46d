using Kesma.Platform.Scenes;

namespace Kesma.Platform.Services;

/// <summary>The attribution service's own settings, set by the scene from the game's configuration and handed to its start.</summary>
public sealed class AttributionSettings : Component
{
    [Designer] public string appToken = "";

    /// <summary>"sandbox" while developing, "production" in a release.</summary>
    [Designer] public string environment = "sandbox";
}
