namespace Kesma.Platform.Scenes;

/// <summary>The part of a component set the world uses to keep it up, whatever its member type.</summary>
internal interface IWorldComponentSet
{
    Type memberType { get; }
    void Join(Component c);
    void Leave(Component c);
}
