using System.Numerics;

namespace Kesma.Platform.Input;

/// <summary>One finger in one frame. Positions are window pixels, origin bottom-left, y up.</summary>
public readonly record struct Finger(int id, FingerPhase phase, Vector2 position, Vector2 deltaPosition, bool cancelled = false);
