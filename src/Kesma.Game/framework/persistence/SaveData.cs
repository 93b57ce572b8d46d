namespace Kesma.Game.Framework.Persistence;

/// <summary>
/// Base of every record the game writes to a save file. A record is a plain class with a public
/// parameterless constructor; its public fields, and the non-public ones marked <see cref="SavedAttribute"/>,
/// are what the file holds.
/// </summary>
public abstract class SaveData
{
}
