using System.Collections;
using System.Globalization;
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Game.Framework.Persistence;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;
using Kesma.Platform.Tweens;

namespace Kesma.Game.Economy;

/// <summary>
/// One resource's counter on the HUD: the only place its amount lives besides the store, written under its
/// key at every change. Gains and spends answer with copies of the icon that pop, burst and fly.
/// </summary>
public sealed class ResourceController : Behaviour
{
    public delegate void ResourceChangedDelegate(int oldCurrency, int newCurrency);

    public delegate void DelayedResourceChangedDelegate(int currency);

    /// <summary>Called when the icon of a targeted spend has reached its target.</summary>
    public delegate void ResourceSpendCallbackDelegate(SceneObject spendTarget);

    const float spendFlightSeconds = 0.5f;
    const float iconAppearSeconds = 0.1f;
    const float collectDelay = 0.6f;
    const float collectShrinkSeconds = 0.1f;
    const float cloneLifetime = 2f;
    const float burstSeconds = 0.5f;
    const float burstJitterSeconds = 0.1f;
    const float burstMinScreenWidths = 0.1f;
    const float burstMaxScreenWidths = 0.4f;
    const float flyInDelay = 0.2f;
    const float flyInSeconds = 0.5f;
    const float hiddenCloneLifetime = 0.1f;
    const float punchScale = 0.55f;
    const float punchInSeconds = 0.05f;
    const float punchOutSeconds = 0.2f;
    const float punchOvershoot = 2f;
    const float textFadeSeconds = 0.5f;
    const float delayedSaveInterval = 0.2f;

    static readonly Color gainColour = new(0f, 1f, 0f, 1f);

    [Designer] public ResourceType resourceType;

    /// <summary>Copied for every flight; its local position is where fly-ins land.</summary>
    [Designer] public RectTransform resourceIcon = null!;

    [Designer] public TextLabel resourceCountText = null!;

    /// <summary>Sounds, softly, each time the count rises with its punch; a spend stays silent (the site ticks).</summary>
    [Designer] public string? gainSound;
    [Designer] public float gainVolume = 1f;

    /// <summary>The count; what it holds at creation is the starting count of a first run.</summary>
    [Designer] public int resourceCount;

    /// <summary>Development override, honoured only inside the authoring tool.</summary>
    [Designer] public bool overrideStartingCount;

    [Designer] public int editorStartingCount;

    /// <summary>The store key, "k_" + the type's name + "_count".</summary>
    public string saveName = "";

    public Camera mainCam = null!;

    public bool needsSave;
    public float lastSaveTimestamp;

    public event ResourceChangedDelegate? ResourceChangedEvent;
    public event DelayedResourceChangedDelegate? ResourceChangedDelayedEvent;

    // Gains promised by icons still in flight. Should the counter go before they land (the scene is replaced
    // mid-flight), they are written under the key anyway, so the next scene's counter starts with them.
    int pendingGains;

    protected override void OnCreate()
    {
        saveName = "k_" + resourceType + "_count";
        var store = Storage.keyValues;
        if (store.HasKey(saveName)) resourceCount = store.GetInt(saveName);
        else store.SetInt(saveName, resourceCount);
        if (PersistentIdentifier.insideAuthoringTool && overrideStartingCount)
        {
            resourceCount = editorStartingCount;
            store.SetInt(saveName, resourceCount);
        }
        UpdateText();
        // Made now rather than at the first change, which comes in the middle of play.
        labelColour = () => resourceCountText.color;
        setLabelColour = c => resourceCountText.color = c;
        springBack = SpringBack;
    }

    protected override void OnFirstFrame() => mainCam = CameraManager.instance.mainCam;

    /// <summary>The throttled save: nothing in the game asks for it yet.</summary>
    protected override void OnUpdate()
    {
        if (!needsSave || Time.gameTime <= lastSaveTimestamp) return;
        SaveCurrency();
        lastSaveTimestamp = Time.gameTime + delayedSaveInterval;
        needsSave = false;
        ResourceChangedDelayedEvent?.Invoke(resourceCount);
    }

    protected override void OnDestroyed()
    {
        if (pendingGains == 0) return;
        resourceCount += pendingGains;
        pendingGains = 0;
        SaveCurrency();
    }

    public int GetResource() => resourceCount;

    public ResourceType GetResourceType() => resourceType;

    public void SetResource(int count)
    {
        var old = resourceCount;
        resourceCount = count;
        UpdateText();
        if (count == 0) UIManager.instance.RemoveEmptyResource(this);
        SaveCurrency();
        ResourceChangedEvent?.Invoke(old, count);
    }

    /// <summary>Changes the count without any animation.</summary>
    public void ModifyResource(int amount) => SetResource(resourceCount + amount);

    public void AddResource(int amount)
    {
        SetResource(resourceCount + amount);
        AnimateIconAndText();
        Kesma.Platform.Audio.Sound.Play(gainSound, gainVolume);
    }

    /// <summary>An icon pops at the screen point of <paramref name="worldPos"/>; the amount arrives as it vanishes, about 0.7 s later.</summary>
    public void AddResource(int amount, Vector3 worldPos)
    {
        var clone = CloneResourceIcon();
        clone.position = ScreenPoint(CameraManager.instance.mainCam, worldPos);
        pendingGains += amount;
        CollectIcon(amount, clone);
    }

    /// <summary>
    /// <paramref name="amount"/> icons burst out from the screen point of <paramref name="worldPos"/> and fly
    /// into the counter, each adding <paramref name="resourcePerIcon"/> as it lands.
    /// </summary>
    public void AddScatteredResource(int amount, Vector3 worldPos, int resourcePerIcon)
    {
        if (amount <= 0) return;
        var from = ScreenPoint(CameraManager.instance.mainCam, worldPos);
        for (int i = 0; i < amount; i++)
        {
            var clone = CloneResourceIcon();
            clone.position = from;
            var angle = GameRandom.Range(0f, 360f) * (MathF.PI / 180f);
            // Screen up turned about the screen normal.
            var direction = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
            var distance = GameRandom.Range(burstMinScreenWidths, burstMaxScreenWidths) * Screen.width;
            var duration = burstSeconds + GameRandom.Range(-burstJitterSeconds, burstJitterSeconds);
            pendingGains += resourcePerIcon;
            Tweens.To(() => clone.position, p => clone.position = p, from + direction * distance, duration)
                .SetEase(Ease.OutCubic)
                .SetTarget(clone.transform)
                .OnComplete(() => MoveCloneAndCollect(resourcePerIcon, clone));
        }
    }

    /// <summary>
    /// Takes the amount if the count covers it. A refused spend changes nothing: no write, no event, no
    /// animation. A negative amount is refused too, since spending it would create resources.
    /// </summary>
    public bool SpendResource(int amount)
    {
        if (amount < 0 || resourceCount < amount) return false;
        SetResource(resourceCount - amount);
        AnimateIconAndText();
        return true;
    }

    /// <summary>As <see cref="SpendResource(int)"/>, then an icon flies to <paramref name="spendTarget"/>; the count has already dropped.</summary>
    public bool SpendResource(int amount, SceneObject? spendTarget, ResourceSpendCallbackDelegate? callback)
    {
        if (!SpendResource(amount)) return false;
        if (spendTarget != null) StartRoutine(SpendAnimationRoutine(spendTarget, callback));
        return true;
    }

    public void SaveCurrency() => Storage.keyValues.SetInt(saveName, resourceCount);

    /// <summary>Writes the count now; nothing in the game calls it yet.</summary>
    public void PerformSave() => SaveCurrency();

    /// <summary>
    /// Follows the target as it moves. A target destroyed during the flight is not touched again: the icon
    /// finishes at the last point the target was seen at and is removed, and the callback, which would be
    /// handed a destroyed object, is not called.
    /// </summary>
    IEnumerator SpendAnimationRoutine(SceneObject target, ResourceSpendCallbackDelegate? callback)
    {
        var clone = CloneResourceIcon();
        var start = clone.position;
        var end = start;
        float elapsed = 0f;
        while (elapsed < spendFlightSeconds)
        {
            if (!target.IsDestroyed) end = ScreenPoint(SpendCamera(), target.transform.position);
            var t = MathF.Min(elapsed / spendFlightSeconds * (elapsed / spendFlightSeconds), 1f);
            clone.position = start + (end - start) * t;
            elapsed += Time.frameTime;
            yield return null;
        }
        if (!target.IsDestroyed) end = ScreenPoint(SpendCamera(), target.transform.position);
        clone.position = end;
        yield return null;
        clone.sceneObject.SetActive(false);
        Destroy(clone.sceneObject, hiddenCloneLifetime);
        if (!target.IsDestroyed) callback?.Invoke(target);
    }

    // A counter hidden since the stage opened has not had its first frame yet.
    Camera SpendCamera() => mainCam ?? CameraManager.instance.mainCam;

    /// <summary>A copy of the icon beside it, growing from nothing.</summary>
    RectTransform CloneResourceIcon()
    {
        var copy = SceneObject.Instantiate(resourceIcon.sceneObject, resourceIcon.transform.parent);
        copy.transform.localScale = Vector3.Zero;
        copy.transform.TweenScale(1f, iconAppearSeconds);
        return copy.GetComponent<RectTransform>()!;
    }

    void CollectIcon(int amount, RectTransform clone)
    {
        clone.transform.TweenScale(0f, collectShrinkSeconds)
            .SetDelay(collectDelay)
            .OnComplete(() => Collect(amount));
        Destroy(clone.sceneObject, cloneLifetime);
    }

    void MoveCloneAndCollect(int amount, RectTransform clone)
    {
        Tweens.To(() => clone.anchoredPosition, p => clone.anchoredPosition = p, resourceIcon.anchoredPosition, flyInSeconds)
            .SetDelay(flyInDelay)
            .SetEase(Ease.InOutCubic)
            .SetTarget(clone.transform)
            .OnComplete(() => Collect(amount));
        clone.transform.TweenScale(0f, collectShrinkSeconds).SetDelay(collectDelay);
        Destroy(clone.sceneObject, cloneLifetime);
    }

    /// <summary>A flight has landed: its amount joins the count of this moment.</summary>
    void Collect(int amount)
    {
        pendingGains -= amount;
        SetResource(resourceCount + amount);
        AnimateIconAndText();
        Kesma.Platform.Audio.Sound.Play(gainSound, gainVolume);
    }

    // Made once per counter, so the feedback that runs on every gain and spend allocates nothing.
    Func<Color>? labelColour;
    Action<Color>? setLabelColour;
    Action? springBack;

    /// <summary>The number flashes green and the icon punches in and springs back.</summary>
    void AnimateIconAndText()
    {
        var label = resourceCountText;
        labelColour ??= () => resourceCountText.color;
        setLabelColour ??= c => resourceCountText.color = c;
        springBack ??= SpringBack;
        label.color = gainColour;
        Tweens.To(labelColour, setLabelColour, Color.white, textFadeSeconds).SetTarget(label);

        var icon = resourceIcon.transform;
        icon.localScale = Vector3.One;
        icon.TweenScale(punchScale, punchInSeconds)
            .SetEase(Ease.OutCubic)
            .OnComplete(springBack);
    }

    void SpringBack()
    {
        var icon = resourceIcon.transform;
        icon.localScale = new Vector3(punchScale);
        icon.TweenScale(1f, punchOutSeconds).SetEase(Ease.OutBack, punchOvershoot);
    }

    /// <summary>The count as a plain decimal, with a minus sign when negative, written without a new string.</summary>
    void UpdateText() => resourceCountText.SetNumber(resourceCount);

    static Vector2 ScreenPoint(Camera camera, Vector3 worldPos)
    {
        var p = camera.WorldToScreenPoint(worldPos);
        return new Vector2(p.X, p.Y);
    }
}
