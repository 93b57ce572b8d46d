using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// Marks the object that routes presses to interface elements. A scene needs one; the interface system
/// uses the first live one and ignores any others.
/// </summary>
public sealed class InputDispatcher : Component
{
}
