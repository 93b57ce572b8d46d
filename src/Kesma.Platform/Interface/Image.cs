using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>A flat-coloured or textured rectangle.</summary>
public sealed class Image : InterfaceElement
{
    /// <summary>Name of a texture or procedural sprite the renderer knows; null draws a flat colour.</summary>
    [Designer] public string? sprite;

    /// <summary>A texture to show, tinted by the colour; wins over <see cref="sprite"/>.</summary>
    [Designer] public Rendering.Texture? texture;

    /// <summary>Corner radius in canvas units; 0 draws sharp corners.</summary>
    [Designer] public float cornerRadius;

    /// <summary>A soft dark copy drawn a little below, so white panels stand off the world.</summary>
    [Designer] public bool shadow;
}
