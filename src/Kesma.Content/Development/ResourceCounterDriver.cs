using System.Numerics;
using Kesma.Game.Economy;
using Kesma.Platform;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>
/// Feeds the resource counter tester: every few tenths of a second the next resource in turn gains, by a
/// plain add, a popped icon or a scattered burst from a point in the world, shown as the inventory shows a
/// gain, and the HUD list takes it in; now
/// and then a spend flies off to the target. Four resources take turns, so the three-counter rule shows.
/// </summary>
public sealed class ResourceCounterDriver : Behaviour
{
    [Designer] public float interval = 0.45f;
    [Designer] public SceneObject? source;
    [Designer] public SceneObject? spendTarget;

    static readonly ResourceType[] turns = [ResourceType.Lumber1, ResourceType.Stone1, ResourceType.Gold, ResourceType.Lumber2];

    float next;
    int turn;

    protected override void OnFirstFrame() => next = Time.gameTime + interval;

    protected override void OnUpdate()
    {
        if (Time.gameTime < next) return;
        next += interval;
        var counter = ResourceManager.instance.GetResource(turns[turn % turns.Length])!;
        var from = source?.transform.position ?? Vector3.Zero;
        // As the player's inventory does: a counter that gains is shown, so its flights can be seen.
        counter.sceneObject.SetActive(true);
        switch (turn % 3)
        {
            case 0: counter.AddResource(2); break;
            case 1: counter.AddScatteredResource(5, from, 1); break;
            default: counter.AddResource(3, from); break;
        }
        if (turn % 7 == 6 && spendTarget != null) counter.SpendResource(1, spendTarget, null);
        UIManager.instance.EditResourceUI(counter);
        turn++;
    }
}
