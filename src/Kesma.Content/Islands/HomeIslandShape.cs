using Kesma.Platform.Rendering;

namespace Kesma.Content.Islands;

/// <summary>The home island's meshes that need nothing of the scene: its ground (with the mesher that knows its surface), its sea and the far islands.</summary>
internal sealed record HomeIslandShape(TerrainMesher mesher, Mesh ground, Mesh sea, Mesh[] farIslands);
