using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// A flat-coloured or textured rectangle. Procedural sprites (rings, knobs, arrows, icons) are textures
/// drawn in code, shown through <see cref="texture"/>.
/// </summary>
public sealed class Image : InterfaceElement
{
    /// <summary>A texture to show, tinted by the colour; none draws a flat colour.</summary>
    [Designer] public Rendering.Texture? texture;

    /// <summary>Corner radius in canvas units; 0 draws sharp corners.</summary>
    [Designer] public float cornerRadius;

    /// <summary>A soft dark copy drawn a little below, so white panels stand off the world.</summary>
    [Designer] public bool shadow;
}
