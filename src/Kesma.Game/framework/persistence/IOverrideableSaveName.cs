namespace Kesma.Game.Framework.Persistence;

/// <summary>A save owner whose save name can be replaced from outside.</summary>
public interface IOverrideableSaveName
{
    void OverrideSaveName(string newName);
}
