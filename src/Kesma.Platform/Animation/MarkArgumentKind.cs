namespace Kesma.Platform.Animation;

/// <summary>What a timing mark hands to the operation it calls.</summary>
public enum MarkArgumentKind
{
    None = 0,
    String = 1,
    Float = 2,
    Int = 3,
}
