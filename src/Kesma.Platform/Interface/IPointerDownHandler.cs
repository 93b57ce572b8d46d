namespace Kesma.Platform.Interface;

/// <summary>Told when a finger goes down on the element of its object (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
