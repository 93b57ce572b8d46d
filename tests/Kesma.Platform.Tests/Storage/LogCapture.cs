using Kesma.Platform.Services;

namespace Kesma.Platform.Tests.Storage;

/// <summary>Collects the platform log's lines while it lives. Use only in the serial collection: the log is shared.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly List<(PlatformLogLevel level, string text)> captured = [];

    public LogCapture() => Log.AddListener(OnLine);

    public IReadOnlyList<(PlatformLogLevel level, string text)> lines => captured;

    public void Dispose() => Log.RemoveListener(OnLine);

    // The writer thread logs too.
    void OnLine(PlatformLogLevel level, string text)
    {
        lock (captured) captured.Add((level, text));
    }
}
