/*
 * Checks how an animator treats parameters, layer indices and speeds, valid or not. Most tests
 * start a Rig on the controller from Character, whose idle state moves to sweep on a trigger, then
 * misuse the animator and check that state and values stay put. Warnings filters what LogCapture
 * collected, and the capture is opened before the rig so that messages from start-up count too.
 * Repeated misuse must give one warning, not one per call.
 */
using System.Numerics;
using Kesma.Platform.Animation;
using Kesma.Platform.Services;
using Kesma.Platform.Tests.Storage;

namespace Kesma.Platform.Tests.Animation;

[Collection("Serial")]
public sealed class ParameterTests
{
    static AnimatorController Character()
    {
        var c = new AnimatorController("character");
        c.AddFloat("X");
        c.AddTrigger("Upper_StartSweep");
        var idle = c.baseLayer.AddState("idle", Rig.Hold("idle", 1f, true, ("arm", Vector3.Zero)));
        var sweep = c.baseLayer.AddState("sweep", Rig.Hold("sweep", 1f, true, ("arm", Vector3.One)));
        // A duration of 0 switches without a fade, so one step after the trigger is enough to see
        // sweep.
        idle.AddTransition(sweep, trigger: "Upper_StartSweep", duration: 0f);
        return c;
    }

    static IEnumerable<string> Warnings(LogCapture log) =>
        log.lines.Where(l => l.level == PlatformLogLevel.Warning).Select(l => l.text);

    /// <summary>
    /// The ids are written out as numbers so that a hash that varies between processes, as .NET's
    /// own string hash does, would fail here.
    /// </summary>
    [Theory]
    [InlineData("X", -586408409)]
    [InlineData("Y", -603186028)]
    [InlineData("Upper_StartSweep", 2018961628)]
    public void Names_hash_to_the_same_id_in_every_run(string name, int id)
    {
        Assert.Equal(id, Animator.StringToHash(name));
        var c = new AnimatorController("ids");
        Assert.Equal(id, c.AddFloat(name));
        Assert.Equal(id, c.FindParameter(name)!.id);
    }

    [Fact]
    public void An_unknown_parameter_warns_once_and_changes_nothing()
    {
        using var log = new LogCapture();
        using var rig = Rig.Start(Character());

        // Jump is set both by name and by id, and the two routes must share one warning over all
        // 200 calls.
        for (int i = 0; i < 100; i++)
        {
            rig.animator.SetFloat("Speed", 1f);
            rig.animator.SetTrigger("Jump");
            rig.animator.SetTrigger(Animator.StringToHash("Jump"));
        }
        rig.Step();

        // Reading an unknown float gives 0. This read comes before the warnings are collected, so
        // it must not add a second one for Speed either.
        Assert.Equal(0f, rig.animator.GetFloat("Speed"));
        Assert.True(rig.animator.IsInState(0, "idle"));
        var warnings = Warnings(log).ToList();
        Assert.Single(warnings, w => w.Contains("'Speed'"));
        Assert.Single(warnings, w => w.Contains("'Jump'"));
        Assert.All(warnings, w => Assert.StartsWith("animation: ", w));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_is_refused_and_the_old_value_kept(float bad)
    {
        using var log = new LogCapture();
        using var rig = Rig.Start(Character());
        rig.animator.SetFloat("X", 0.5f);

        // Set twice so that the single warning below also proves the refusal is not reported
        // again.
        rig.animator.SetFloat("X", bad);
        rig.animator.SetFloat("X", bad);
        rig.Step();

        Assert.Equal(0.5f, rig.animator.GetFloat("X"));
        Assert.Single(Warnings(log), w => w.Contains("refused"));
        Assert.True(float.IsFinite(rig.Bone("arm").localPosition.X));
    }

    [Fact]
    public void A_parameter_used_as_the_wrong_kind_warns_and_does_nothing()
    {
        using var log = new LogCapture();
        using var rig = Rig.Start(Character());

        // Each call names a parameter that exists but is of the other kind, which gives two
        // separate warnings.
        rig.animator.SetFloat("Upper_StartSweep", 1f);
        rig.animator.SetTrigger("X");
        rig.Step();

        Assert.False(rig.animator.IsTriggerSet("Upper_StartSweep"));
        Assert.True(rig.animator.IsInState(0, "idle"));
        Assert.Equal(0f, rig.animator.GetFloat("X"));
        Assert.Equal(2, Warnings(log).Count(w => w.Contains("not a")));
    }

    [Fact]
    public void Setting_by_id_and_by_name_reach_the_same_parameter()
    {
        using var rig = Rig.Start(Character());
        int x = Animator.StringToHash("X");

        rig.animator.SetFloat(x, 0.75f);
        Assert.Equal(0.75f, rig.animator.GetFloat("X"));
        rig.animator.SetTrigger(Animator.StringToHash("Upper_StartSweep"));
        rig.Step();
        // The step took the transition, so the id reached the same trigger that the controller
        // declared by name.
        Assert.True(rig.animator.IsInState(0, "sweep"));
    }

    [Fact]
    public void A_transition_on_a_trigger_the_controller_lacks_warns_and_is_never_taken()
    {
        var c = Character();
        var idle = c.baseLayer.FindState("idle")!;
        // The trigger name differs from the declared one by a letter, so no parameter matches it.
        idle.AddTransition(c.baseLayer.FindState("sweep")!, trigger: "Upper_StartSwep", duration: 0f);
        // Opened after the transition is added, so the warning has to come from starting or
        // stepping the rig; four frames must still give just one.
        using var log = new LogCapture();
        using var rig = Rig.Start(c);

        rig.Step(4);

        Assert.True(rig.animator.IsInState(0, "idle"));
        Assert.Single(Warnings(log), w => w.Contains("'Upper_StartSwep'"));
    }

    [Fact]
    public void Bad_layer_indices_and_weights_and_speeds_are_refused_with_one_warning_each()
    {
        using var log = new LogCapture();
        using var rig = Rig.Start(Character());
        var animator = rig.animator;

        for (int i = 0; i < 3; i++)
        {
            animator.SetLayerWeight(5, 1f);
            animator.speed = float.NaN;
        }
        // A layer that does not exist reads as weight 0, and the NaN speed has left the speed at
        // 1.
        Assert.Equal(0f, animator.GetLayerWeight(5));
        Assert.Equal(1f, animator.speed);
        // Unlike NaN, a negative speed is not ignored but becomes 0.
        animator.speed = -2f;
        animator.speed = -2f;
        Assert.Equal(0f, animator.speed);
        // One each for layer 5, the NaN speed and the negative speed, however often they were
        // repeated.
        Assert.Equal(3, Warnings(log).Count());
    }
}
