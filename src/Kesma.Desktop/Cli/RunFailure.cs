namespace Kesma.Desktop.Cli;

/// <summary>A run that cannot go on: one clear line, exit code 1.</summary>
public sealed class RunFailure(string message) : Exception(message)
{
}
