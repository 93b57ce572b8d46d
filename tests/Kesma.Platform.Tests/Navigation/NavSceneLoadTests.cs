using Kesma.Platform.Navigation;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Navigation;

/// <summary>
/// A stage loaded in play (the title opens it) has its walkable surface cut in the load, not in its first frame,
/// which is long enough with every component's first work: the cut made that early still has the stage's
/// obstacles in it.
/// </summary>
[Collection("Serial")]
public sealed class NavSceneLoadTests
{
    /// <summary>Asks the surface once, in its first frame.</summary>
    sealed class FirstAsker : Component
    {
        public bool asked;
        public NavHit hitInWall;

        protected override void OnFirstFrame()
        {
            asked = true;
            NavigationSystem.SamplePosition(NavAgentScenes.WallCenter, 0.5f, NavArea.All, 0, out hitInWall);
        }
    }

    static SceneRegistry TitleThenStage(Action<FirstAsker> asker)
    {
        var registry = new SceneRegistry();
        registry.Add("title", s => s.Object("title"));
        registry.Add("stage", s =>
        {
            var surface = s.Object("ground").AddComponent<NavMeshSurface>();
            NavAgentScenes.AddGrid(surface, 0f, 0f, 20f, 10);
            var wall = s.Object("wall", NavAgentScenes.WallCenter).AddComponent<NavObstacle>();
            wall.size = NavAgentScenes.WallSize;
            asker(s.Object("asker").AddComponent<FirstAsker>());
        });
        return registry;
    }

    [Fact]
    public void A_scene_loaded_in_play_finds_its_surface_cut_round_its_obstacles_in_its_first_frame()
    {
        FirstAsker asker = null!;
        using var t = TestHost.Start(TitleThenStage(a => asker = a), 0);
        t.Step();
        SceneManager.LoadScene(1);
        t.Step();
        Assert.False(asker.asked);

        t.Step();
        Assert.True(asker.asked);
        // The wall is cut out: no point of the surface lies within half a metre of its middle.
        Assert.False(asker.hitInWall.hit, $"found {asker.hitInWall.position} inside the wall");
    }
}
