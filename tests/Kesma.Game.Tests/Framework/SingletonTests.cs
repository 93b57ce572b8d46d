/*
 * Tests MonoSingleton through SampleManager: which instance the static property returns when two
 * exist, and how that changes as scenes unload. The property is shared by the whole process, so
 * the tests run in the Serial collection. Destruction and scene loads take hold only when the host
 * steps, hence the Step between a request and the check of its effect.
 */
using Kesma.Game.Framework;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Game.Tests.Framework;

public sealed class SampleManager : MonoSingleton<SampleManager>
{
    public bool ownStepRan;

    /// <summary>
    /// Nothing returns early after the base call, so this step runs on a duplicate as well as on
    /// the registered instance.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        ownStepRan = true;
    }
}

[Collection("Serial")]
public sealed class SingletonTests
{
    [Fact]
    public void The_first_created_stays_registered_and_a_duplicate_is_destroyed_at_the_end_of_the_frame()
    {
        SampleManager? first = null, second = null;
        using var t = TestHost.Start(s =>
        {
            first = s.Object("first").AddComponent<SampleManager>();
            second = s.Object("second").AddComponent<SampleManager>();
            s.Object("child", parent: second.sceneObject);
        });
        Assert.Same(first, SampleManager.instance);
        Assert.False(first!.IsStray());
        Assert.True(second!.IsStray());
        // Destruction waits for the end of the frame, so the subclass's own step still ran on the duplicate.
        Assert.True(second.ownStepRan);
        Assert.False(second.sceneObject.IsDestroyed);

        t.Step();
        Assert.True(second.sceneObject.IsDestroyed);
        // The duplicate takes its children with it.
        Assert.Null(SceneManager.Find("child"));
        Assert.Same(first, SampleManager.instance);
    }

    [Fact]
    public void A_new_scene_registers_its_own_instance_and_the_old_one_reads_as_empty_once_unloaded()
    {
        // Scenes are numbered in the order they are added, so LoadScene(1) opens b and
        // LoadScene(2) opens c.
        var registry = new SceneRegistry();
        registry.Add("a", s => s.Object("manager-a").AddComponent<SampleManager>());
        registry.Add("b", s => s.Object("other"));
        registry.Add("c", s => s.Object("manager-c").AddComponent<SampleManager>());
        using var t = TestHost.Start(registry, 0);
        var a = SampleManager.instance;
        Assert.NotNull(a);

        SceneManager.LoadScene(1);
        t.Step();
        Assert.Null(SampleManager.instance); // no lazy creation: nobody registered in scene b

        SceneManager.LoadScene(2);
        t.Step();
        Assert.NotNull(SampleManager.instance);
        Assert.NotSame(a, SampleManager.instance);
        Assert.Equal("manager-c", SampleManager.instance.name);
    }
}
