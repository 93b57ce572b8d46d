using System.Collections;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Combat;

/// <summary>
/// Chooses which of a character's tool models shows: exactly the props of the selected type, or none.
/// </summary>
public sealed class HandPropController : Behaviour
{
    /// <summary>Kept as a setting; nothing frees the hand by itself.</summary>
    [Designer] public bool autoFreeHand;
    [Designer] public float handFreeDelay;

    [Designer] public HandPropType startingProp;

    public HandProp[] props = [];

    protected override void OnCreate()
    {
        var found = new List<HandProp>();
        GetComponentsInChildren(found, includeInactive: true);
        props = found.ToArray();
        // Made with the character, so a camp of raiders waking as the player comes near makes no routine.
        startingPropSteps = StartingPropRoutine();
        startingPropHandle = ReserveRoutine();
    }

    IEnumerator? startingPropSteps;
    Routine? startingPropHandle;

    protected override void OnFirstFrame() => StartRoutine(startingPropSteps ?? StartingPropRoutine(), startingPropHandle);

    // One frame later every prop has hidden itself, so the starting prop fades in from nothing.
    IEnumerator StartingPropRoutine()
    {
        yield return null;
        SetProp(startingProp);
    }

    /// <summary>Shows the props of that type and hides the others; <see cref="HandPropType.None"/> empties the hand.</summary>
    public void SetProp(HandPropType propType)
    {
        foreach (var prop in props) prop.SetActive(prop.propType == propType);
    }
}
