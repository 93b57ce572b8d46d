using Kesma.Platform;
using Kesma.Platform.Audio;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Economy;

/// <summary>One requirement on a site's board: the resource's icon and how much of it is still missing.</summary>
public sealed class SpenderCanvasUIElement : Behaviour
{
    [Designer] public Image image = null!;
    [Designer] public TextLabel amountText = null!;

    /// <summary>The number's colour once the requirement is met.</summary>
    [Designer] public Color color = Color.white;

    /// <summary>Played each time the number goes down; none for silence.</summary>
    [Designer] public string? tickSound;

    public SpendUnit unit = null!;
    public bool elementsSet;

    // The number shown, so the label is only touched when it changes.
    int shown = int.MinValue;

    public void SetSpenderElements(SpendUnit unit)
    {
        this.unit = unit;
        image.texture = ResourceManager.instance.GetResource(unit.resourceType)!.resourceIcon.GetComponent<Image>()!.texture;
        Show(unit.resourceNeeded - unit.resourcesInFlight);
        elementsSet = true;
    }

    /// <summary>Pieces in flight count as missing until they land.</summary>
    protected override void OnUpdate()
    {
        if (!elementsSet) return;
        var needed = unit.resourceNeeded;
        if (needed != shown)
        {
            if (needed < shown) Sound.Play(tickSound);
            Show(needed);
        }
        if (needed == 0) amountText.color = color;
    }

    /// <summary>The amount in plain decimal digits, written without making a string.</summary>
    void Show(int amount)
    {
        shown = amount;
        amountText.SetNumber(amount);
    }
}
