/*
 * Turns lifecycle callbacks into text entries so that tests can compare order and timing as plain
 * strings. The list is static and nothing here empties it, so a test has to clear it before the
 * stretch it wants to examine.
 */
using Kesma.Platform;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Scenes;

/// <summary>Writes every lifecycle call it receives, with the frame it came in, to a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> journal = new();
    [Designer] public string label = "r";

    /// <summary>
    /// The entry reads frame:label.call, so a destroy of label "entry" in frame 2 becomes
    /// "2:entry.destroyed".
    /// </summary>
    void Note(string call) => journal.Add($"{Time.frameCount}:{label}.{call}");

    protected override void OnCreate() => Note("create");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnUpdate() => Note("update");
    protected override void OnAfterUpdate() => Note("after");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnPause() => Note("pause");
    protected override void OnResume() => Note("resume");
}

[ExecutionOrder(-10)]
public sealed class EarlyRecorder : Recorder
{
}
