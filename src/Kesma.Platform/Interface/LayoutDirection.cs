/*
 * Picks the axis LayoutGroup advances along and LayoutFit measures.
 */
namespace Kesma.Platform.Interface;

public enum LayoutDirection
{
    Row = 0,
    Column = 1,
}
