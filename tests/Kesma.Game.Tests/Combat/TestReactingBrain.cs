using System.Collections;
using Kesma.Game.Combat;
using Kesma.Platform.Routines;

namespace Kesma.Game.Tests.Combat;

/// <summary>
/// The smallest reacting brain: it roams with the ready-made idle routine, and its aware routine logs its
/// start, can change the state before its first wait, and ends after a set number of frames.
/// </summary>
internal sealed class TestReactingBrain : PlayerReactingBrain
{
    public readonly List<string> log = new();
    public int awareFrames = 1000;
    public PlayerReactingBrainState? awareSwitchesTo;
    public int deaths;
    public bool idleIsEmpty;

    public override IEnumerator IdleRoutine()
    {
        log.Add("idle");
        if (idleIsEmpty) yield break;
        var roam = DefaultIdleRoutine();
        while (roam.MoveNext()) yield return roam.Current;
    }

    public override IEnumerator AwareRoutine()
    {
        log.Add("aware");
        if (awareSwitchesTo is { } state) SetState(state, false);
        for (int i = 0; i < awareFrames; i++) yield return Wait.NextFrame;
        log.Add("aware done");
    }

    public override void HandleDeath() => deaths++;
}
