namespace Kesma.Game.Framework;

/// <summary>A row of the pause panel that shows some state; it is brought up to date each time the panel opens.</summary>
public interface IPauseRow
{
    void Refresh();
}
