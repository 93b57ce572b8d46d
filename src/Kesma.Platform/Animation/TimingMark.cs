namespace Kesma.Platform.Animation;

/// <summary>
/// A point in a clip that calls an operation by name on the components of the animator's object, with at most
/// one argument.
/// </summary>
public readonly struct TimingMark
{
    internal TimingMark(float time, string operation, MarkArgumentKind argumentKind, string? stringArgument, float floatArgument, int intArgument)
    {
        this.time = time;
        this.operation = operation;
        this.argumentKind = argumentKind;
        this.stringArgument = stringArgument;
        this.floatArgument = floatArgument;
        this.intArgument = intArgument;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float time { get; }
    public string operation { get; }
    public MarkArgumentKind argumentKind { get; }
    public string? stringArgument { get; }
    public float floatArgument { get; }
    public int intArgument { get; }

    public override string ToString() => $"{operation} at {time}s";
}
