namespace Kesma.Platform.Animation;

/// <summary>The causes that are keyed by a number (a parameter id, a layer index) rather than by text.</summary>
internal enum WarningKind
{
    UnknownParameter = 1,
    WrongParameterType = 2,
    RefusedValue = 3,
    UnknownLayer = 4,
    RefusedLayerWeight = 5,
    BaseLayerWeight = 6,
}
