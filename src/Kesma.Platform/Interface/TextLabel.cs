using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>A line (or a few) of text in the game's font.</summary>
public sealed class TextLabel : InterfaceElement
{
    public TextLabel() => takesTouches = false;

    [Designer] public string text = "";

    /// <summary>Height of the text in canvas units.</summary>
    [Designer] public float fontSize = 48f;
    [Designer] public TextAlignment alignment = TextAlignment.Center;
    [Designer] public bool outline;
}
