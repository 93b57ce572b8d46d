namespace Kesma.Game.Framework.Persistence;

/// <summary>
/// Writes a non-public field of a save record to its file. Public fields are written without it; fields
/// holding events or other delegates are never written, marked or not.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class SavedAttribute : Attribute
{
}
