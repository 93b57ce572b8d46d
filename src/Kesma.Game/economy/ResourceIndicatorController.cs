using System.Globalization;
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Economy;

/// <summary>
/// Floating amounts (+5, -3) over a thing in the world: each rises and fades out by itself. The indicator
/// follows its thing by position only, turned to the camera, and goes when the thing does.
/// </summary>
public sealed class ResourceIndicatorController : Behaviour
{
    public const string amountFormat = "+#;-#;0";
    public const float riseHeight = 2f;
    public const float riseSeconds = 0.75f;
    public const float fadeDelay = 0.25f;
    public const float fadeSeconds = 0.5f;
    public const float lifetime = 1.25f;

    static readonly Color loss = new(1f, 0f, 0f, 1f);
    static readonly Color gain = new(0f, 1f, 0f, 1f);

    /// <summary>The hidden template of one amount label, with a text label and a fading group below it.</summary>
    [Designer] public RectTransform indicatorTemplate = null!;

    /// <summary>What the indicator follows: its parent as authored.</summary>
    public Transform? parent;

    /// <summary>The authored local position, used from then on as a world-space offset from <see cref="parent"/>.</summary>
    public Vector3 offset;

    protected override void OnFirstFrame()
    {
        parent = transform.parent;
        offset = transform.localPosition;
        // Loose from the parent, so its turns and scale no longer reach the labels.
        transform.SetParent(null, worldPositionStays: true);
    }

    protected override void OnAfterUpdate()
    {
        if (parent != null)
        {
            // Once loose it no longer goes down with its parent's tree: it has to notice by itself.
            if (parent.sceneObject.IsDestroyed)
            {
                Destroy(sceneObject);
                return;
            }
            transform.position = parent.position + offset;
        }
        transform.forward = CameraManager.instance.mainCam.transform.forward;
    }

    /// <summary>One label showing the signed amount, green for gains and zero, red for losses; the type does not change its look.</summary>
    public void ShowIndicator(ResourceType resourceType, int amount)
    {
        var copy = SceneObject.Instantiate(indicatorTemplate.sceneObject, indicatorTemplate.transform.parent);
        copy.SetActive(true);
        var label = copy.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.text = amount.ToString(amountFormat, CultureInfo.InvariantCulture);
        label.color = amount < 0 ? loss : gain;
        var t = copy.transform;
        t.TweenLocalPositionY(t.localPosition.Y + riseHeight, riseSeconds).SetEase(Ease.Linear);
        copy.GetComponentInChildren<PanelGroup>(includeInactive: true)!.TweenAlpha(0f, fadeSeconds).SetDelay(fadeDelay).SetEase(Ease.Linear);
        Destroy(copy, lifetime);
    }
}
