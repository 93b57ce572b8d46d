using System.Numerics;
using Kesma.Platform.Navigation;

namespace Kesma.Platform.Tests.Navigation;

/// <summary>Small meshes that show one thing each. Heights are 0 unless a test says otherwise.</summary>
internal static class NavTestMeshes
{
    public static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);

    /// <summary>A square from (x0, z0) of the given size, cut into cells × cells square polygons.</summary>
    public static void AddGrid(NavMeshBuilder builder, float x0, float z0, float size, int cells, float y = 0f, int area = NavArea.Walkable)
    {
        var step = size / cells;
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                float x = x0 + i * step, z = z0 + j * step;
                builder.AddPolygon([P(x, z, y), P(x + step, z, y), P(x + step, z + step, y), P(x, z + step, y)], area);
            }
        }
    }

    public static NavMesh Grid(float size, int cells) => Build(b => AddGrid(b, 0f, 0f, size, cells));

    /// <summary>One concave polygon: a 10 × 10 square with the corner above (4, 4) taken away.</summary>
    public static NavMesh LShape() => Build(b => b.AddPolygon(
        [P(0, 0), P(10, 0), P(10, 4), P(4, 4), P(4, 10), P(0, 10)]));

    /// <summary>One concave polygon: two 2-wide arms from z = 0 to 10, joined along the bottom 2 metres.</summary>
    public static NavMesh UShape() => Build(b => b.AddPolygon(
        [P(0, 0), P(10, 0), P(10, 10), P(8, 10), P(8, 2), P(2, 2), P(2, 10), P(0, 10)]));

    /// <summary>Two 4 × 4 islands with 6 metres of sea between them (x from 0 to 4, and from 10 to 14).</summary>
    public static NavMesh TwoIslands() => Build(b =>
    {
        AddGrid(b, 0f, 0f, 4f, 2);
        AddGrid(b, 10f, 0f, 4f, 2);
    });

    public static NavMesh Build(Action<NavMeshBuilder> add)
    {
        var builder = new NavMeshBuilder();
        add(builder);
        var mesh = builder.Build();
        Assert.Empty(builder.warnings);
        return mesh;
    }
}
