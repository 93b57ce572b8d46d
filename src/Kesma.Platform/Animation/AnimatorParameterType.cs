namespace Kesma.Platform.Animation;

public enum AnimatorParameterType
{
    /// <summary>A number the game sets (a blend position, a speed).</summary>
    Float = 1,

    /// <summary>A one-shot signal: set by the game, cleared by the first transition that takes it.</summary>
    Trigger = 2,
}
