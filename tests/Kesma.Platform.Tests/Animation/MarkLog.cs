using Kesma.Platform.Scenes;

namespace Kesma.Platform.Tests.Animation;

public abstract class MarkLogBase : Behaviour
{
    public readonly List<string> entries = new();

    protected void Note(string text) => entries.Add($"{Time.frameCount}:{text}");

    // Private and declared on a base type: marks still reach it.
    void Hidden() => Note("hidden");
}

/// <summary>Writes down every operation a timing mark calls on it, with the frame it came in.</summary>
public sealed class MarkLog : MarkLogBase
{
    public void Hit(string label) => Note(label);
    public void Amount(float value) => Note($"amount {value}");
    public void Count(int value) => Note($"count {value}");
    public void Shoot() => Note("shoot");
    void Secret() => Note("secret");
    public void Fail() => throw new InvalidOperationException("broken receiver");
}

/// <summary>A second listener on the same object, to show that every component with the operation hears it.</summary>
public sealed class SecondListener : Behaviour
{
    public int shots;
    public void Shoot() => shots++;
}
