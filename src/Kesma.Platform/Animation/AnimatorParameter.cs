namespace Kesma.Platform.Animation;

/// <summary>A named value of a controller. Animators refer to it by <see cref="id"/>, the hash of its name.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        this.name = name;
        this.type = type;
        this.defaultValue = defaultValue;
        this.index = index;
        id = Animator.StringToHash(name);
    }

    public string name { get; }
    public int id { get; }
    public AnimatorParameterType type { get; }

    /// <summary>The value every animator starts with (floats only).</summary>
    public float defaultValue { get; }

    internal int index { get; }

    public override string ToString() => $"{type} '{name}'";
}
