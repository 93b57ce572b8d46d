using System.Numerics;

namespace Kesma.Platform.Interface;

/// <summary>A finger that went down on an element: which finger, and where in window pixels.</summary>
public readonly record struct PointerEvent(int fingerId, Vector2 position);
