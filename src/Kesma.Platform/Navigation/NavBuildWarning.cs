namespace Kesma.Platform.Navigation;

/// <summary>A polygon the builder skipped, and why. <see cref="Polygon"/> is the index AddPolygon returned.</summary>
public readonly record struct NavBuildWarning(int Polygon, NavBuildProblem Problem)
{
    /// <summary>A sentence for the log, naming the polygon and the reason it was skipped.</summary>
    public string Message => Problem switch
    {
        NavBuildProblem.TooFewVertices => $"navigation polygon {Polygon} skipped: fewer than 3 distinct vertices",
        NavBuildProblem.NonFiniteVertex => $"navigation polygon {Polygon} skipped: a vertex is NaN or infinite",
        NavBuildProblem.ZeroArea => $"navigation polygon {Polygon} skipped: it has no area seen from above",
        NavBuildProblem.SelfIntersecting => $"navigation polygon {Polygon} skipped: its edges cross each other",
        NavBuildProblem.TriangulationFailed => $"navigation polygon {Polygon} skipped: it could not be triangulated",
        NavBuildProblem.NoArea => $"navigation polygon {Polygon} skipped: its area flags are 0",
        _ => $"navigation polygon {Polygon} skipped: {Problem}",
    };

    public override string ToString() => Message;
}
