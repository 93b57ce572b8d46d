namespace Kesma.Platform.Scenes;

/// <summary>
/// Orders a behaviour type's frame calls against others: lower runs earlier. Types without it run at 0,
/// and equal orders keep their creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}
