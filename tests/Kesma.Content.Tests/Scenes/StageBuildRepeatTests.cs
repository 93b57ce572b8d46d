using Kesma.Content.Scenes;
using Kesma.Platform.Rendering;
using Kesma.Testing;

namespace Kesma.Content.Tests.Scenes;

/// <summary>
/// A start does part of a stage's build on other threads and reuses what earlier builds left (mesh builders'
/// lists, compiled clone plans, painted pictures): the stage must come out the same, object for object, mesh
/// for mesh and polygon for polygon, whatever ran before it and alongside it.
/// </summary>
[Collection("Serial")]
public sealed class StageBuildRepeatTests
{
    static string Build(Action? before = null)
    {
        before?.Invoke();
        using var t = TestHost.Start(GameScenes.Create(), 1);
        t.Step(2);
        return StagePicture.Take();
    }

    public static TheoryData<string> Cases => new()
    {
        "built again straight after",
        "built while the work ahead runs alongside",
        "built after a large mesh left its lists behind",
        "built while other threads build meshes",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stage_comes_out_as_the_first_build_made_it(string variant)
    {
        var first = Build();
        var again = variant switch
        {
            "built again straight after" => Build(),
            "built while the work ahead runs alongside" => Build(() => _ = StageWorkAhead.Start()),
            "built after a large mesh left its lists behind" => Build(() =>
                new MeshBuilder(3) { colorJitter = 0.2f }.Grid(100f, 100, (x, z) => 0.01f * x * z, (x, y, z) => Kesma.Platform.Color.white).Build("large")),
            _ => BuildBesideMeshWork(),
        };
        Assert.Equal(first, again);
    }

    /// <summary>Threads that build and drop meshes the whole time: the kept lists pass between threads meanwhile.</summary>
    static string BuildBesideMeshWork()
    {
        using var stop = new CancellationTokenSource();
        var workers = Enumerable.Range(0, 3).Select(i => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
                new MeshBuilder(i).Icosphere(System.Numerics.Vector3.Zero, 1f, 2 + i, Kesma.Platform.Color.white).Build("busy");
        })).ToArray();
        try
        {
            return Build();
        }
        finally
        {
            stop.Cancel();
            Task.WaitAll(workers);
        }
    }

    [Fact]
    public void The_work_ahead_names_only_component_types_that_can_be_made() =>
        Kesma.Platform.Scenes.ClonePlans.Compile(StageWorkAhead.clonedComponentTypes);
}
