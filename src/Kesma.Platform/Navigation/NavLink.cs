using System.Numerics;

namespace Kesma.Platform.Navigation;

/// <summary>
/// A way from one polygon into a neighbour across (part of) one of its edges. The portal is the stretch of
/// that edge from parameter T0 to T1 (0 at the edge's start corner, 1 at its end). Left and Right are the
/// portal's ends as seen by someone walking out through it, which is what string pulling needs.
/// </summary>
internal readonly record struct NavLink(int Target, int Edge, float T0, float T1, Vector3 Left, Vector3 Right);
