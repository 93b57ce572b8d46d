using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>A flat-coloured or textured rectangle.</summary>
public sealed class Image : InterfaceElement
{
    /// <summary>Name of a texture or procedural sprite the renderer knows; null draws a flat colour.</summary>
    [Designer] public string? sprite;
}
