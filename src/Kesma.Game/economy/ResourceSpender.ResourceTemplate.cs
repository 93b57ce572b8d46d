using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

public sealed partial class ResourceSpender
{
    /// <summary>The flying piece of one resource type.</summary>
    public sealed class ResourceTemplate
    {
        [Designer] public ResourceVisual visualTemplate = null!;
        [Designer] public ResourceType resourceType;
    }
}
