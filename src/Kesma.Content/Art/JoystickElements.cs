using Kesma.Platform.Interface;

namespace Kesma.Content.Art;

/// <summary>The floating joystick's three pieces, as the joystick manager takes them.</summary>
public sealed record JoystickElements(RectTransform cradle, RectTransform stick, RectTransform directionIndicator);
