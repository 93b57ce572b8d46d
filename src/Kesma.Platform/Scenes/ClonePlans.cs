namespace Kesma.Platform.Scenes;

/// <summary>
/// Cloning and pooling compile a plan per component type the first time they meet it, and the first plans a
/// process compiles pay for the expression compiler's own start as well. A start that knows which types its
/// templates hold has a spare thread compile them while the scene is being built.
/// </summary>
public static class ClonePlans
{
    /// <summary>Compiles the plans of these component types on the calling thread; a type compiled already costs nothing.</summary>
    public static void Compile(IEnumerable<Type> componentTypes)
    {
        foreach (var type in componentTypes)
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                throw new ArgumentException($"'{type.FullName}' is not a component type that can be made.", nameof(componentTypes));
            CopyPlan.Compile(type);
        }
    }
}
