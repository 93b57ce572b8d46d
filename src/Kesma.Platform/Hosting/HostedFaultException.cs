using Kesma.Platform.Scenes;

namespace Kesma.Platform.Hosting;

/// <summary>A fault inside a component, carried out of the frame when the host is told to rethrow.</summary>
public sealed class HostedFaultException(Component? where, Exception inner)
    : Exception($"{(where == null ? "An engine system" : where.ToString())} failed: {inner.Message}", inner)
{
    public Component? where { get; } = where;
}
