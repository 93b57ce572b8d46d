namespace Kesma.Desktop.Cli;

/// <summary>A command line that makes no sense: one clear line for the player, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message)
{
}
