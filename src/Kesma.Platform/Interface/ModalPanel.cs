using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// A panel that holds the world while it shows (enabled, its object active): game time stands still, the
/// scene's frame steps wait, and presses and bound keys reach only the elements inside it. A pause panel is
/// one; the rest of the interface stays where it was underneath.
/// </summary>
public sealed class ModalPanel : Component
{
    // Few panels ever show at once; the list is sized so showing one never allocates.
    static readonly List<ModalPanel> shown = new(4);

    /// <summary>True while any modal panel shows.</summary>
    public static bool anyShown
    {
        get
        {
            for (int i = shown.Count - 1; i >= 0; i--)
                if (shown[i].IsDestroyed) shown.RemoveAt(i);
            return shown.Count > 0;
        }
    }

    public bool isShown => IsShown(this);

    // By reference, by hand: the list's own search would make an equality comparer on first use.
    static bool IsShown(ModalPanel panel)
    {
        for (int i = 0; i < shown.Count; i++)
            if (ReferenceEquals(shown[i], panel)) return true;
        return false;
    }

    /// <summary>Whether presses and keys may reach that object: always, unless a modal panel shows and the object is outside every one that does.</summary>
    public static bool Admits(SceneObject obj)
    {
        if (!anyShown) return true;
        for (var t = obj.transform; t != null; t = t.parent)
        {
            var panel = t.sceneObject.GetComponent<ModalPanel>();
            if (panel != null && IsShown(panel)) return true;
        }
        return false;
    }

    protected override void OnEnabled()
    {
        if (!IsShown(this)) shown.Add(this);
    }

    protected override void OnDisabled() => shown.Remove(this);

    protected override void OnDestroyed() => shown.Remove(this);

    /// <summary>A new host starts with nothing shown, whatever an earlier one left behind.</summary>
    internal static void Reset() => shown.Clear();
}
