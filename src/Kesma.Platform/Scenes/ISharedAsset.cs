namespace Kesma.Platform.Scenes;

/// <summary>
/// Data that clones share rather than copy (meshes, materials, curves, clips). Any other plain record in a
/// designer field is copied per clone, so clones never change each other's settings.
/// </summary>
public interface ISharedAsset
{
}
