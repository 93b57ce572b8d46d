namespace Kesma.Platform.Scenes;

/// <summary>
/// Marks a field that a designer sets on a component. Cloning a template copies exactly these fields
/// (remapping references into the cloned tree); everything else starts at its initialiser.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class DesignerAttribute : Attribute
{
}
