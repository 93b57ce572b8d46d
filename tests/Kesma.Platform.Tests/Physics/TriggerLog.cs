using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Physics;

/// <summary>Writes every trigger report its object hears to a shared journal, as "listener: enter other".</summary>
public sealed class TriggerLog : Component
{
    public static readonly List<string> journal = new();

    protected override void OnTriggerEnter(Collider other) => journal.Add($"{name}: enter {other.name}");
    protected override void OnTriggerExit(Collider other) => journal.Add($"{name}: leave {other.name}");

    /// <summary>The journal since the last call, emptied.</summary>
    public static string[] Take()
    {
        var lines = journal.ToArray();
        journal.Clear();
        return lines;
    }
}
