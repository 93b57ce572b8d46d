using Kesma.Platform.Scenes;

namespace Kesma.Platform.Interface;

/// <summary>
/// Fades a whole panel and decides whether its elements take touches. It has no area of its own: with
/// touch blocking off, its elements let every press through to what lies below.
/// </summary>
public sealed class PanelGroup : Component
{
    [Designer] public float alpha = 1f;
    [Designer] public bool blocksTouches = true;

    /// <summary>Product of this group's alpha and every enclosing group's.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<PanelGroup>();
            if (g != null) a *= Math.Clamp(g.alpha, 0f, 1f);
        }
        return a;
    }

    /// <summary>False when this object or an enclosing group lets touches through.</summary>
    public static bool TouchesAllowed(SceneObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<PanelGroup>();
            if (g != null && !g.blocksTouches) return false;
        }
        return true;
    }
}
