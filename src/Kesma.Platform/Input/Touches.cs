namespace Kesma.Platform.Input;

/// <summary>The fingers of the current frame, sampled by the host before anything updates.</summary>
public static class Touches
{
    internal static readonly List<Finger> current = new(10);

    public static int count => current.Count;
    public static Finger Get(int index) => current[index];

    /// <summary>The finger with that id this frame, if it is there.</summary>
    public static bool TryGet(int id, out Finger finger)
    {
        foreach (var f in current)
        {
            if (f.id != id) continue;
            finger = f;
            return true;
        }
        finger = default;
        return false;
    }
}
