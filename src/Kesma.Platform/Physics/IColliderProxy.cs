namespace Kesma.Platform.Physics;

/// <summary>A Jitter shape that stands for (part of) one of our colliders, so tree hits lead back to it.</summary>
internal interface IColliderProxy
{
    Collider owner { get; }
}
