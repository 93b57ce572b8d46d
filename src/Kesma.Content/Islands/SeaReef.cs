using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// A line of rocks in the sea that no ship crosses, from <paramref name="from"/> to <paramref name="to"/> at sea
/// level and <paramref name="width"/> across: the reefs part the waters, and the sea walls close the gaps in them.
/// </summary>
public sealed record SeaReef(Vector3 from, Vector3 to, float width);
