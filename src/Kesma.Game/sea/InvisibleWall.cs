using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;

namespace Kesma.Game.Sea;

/// <summary>One wall across the sea that a ship level opens: its mesh's object is hidden and its collider disabled.</summary>
public sealed class InvisibleWall
{
    public MeshRenderer wallMesh = null!;
    public MeshCollider wallCollider = null!;
}
