namespace Kesma.Platform.Storage;

/// <summary>One change of the key-value store as the frame made it, on its way to the disk.</summary>
internal readonly record struct StoreChange(StoreChangeKind kind, string? key, int value);
