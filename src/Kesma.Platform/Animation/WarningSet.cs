namespace Kesma.Platform.Animation;

/// <summary>
/// Remembers which causes have been reported, so a mistake made every frame (a misspelt parameter set from an
/// update) costs one line in the log and no allocation after the first.
/// </summary>
internal sealed class WarningSet
{
    readonly HashSet<long> ids = new();
    readonly HashSet<string> texts = new();

    public bool First(WarningKind kind, int id) => ids.Add(((long)kind << 32) | (uint)id);

    public bool First(string cause) => texts.Add(cause);
}
