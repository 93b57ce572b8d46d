namespace Kesma.Platform.Navigation;

/// <summary>A polygon the builder skipped, and why. <see cref="polygon"/> is the index AddPolygon returned.</summary>
public readonly record struct NavBuildWarning(int polygon, NavBuildProblem problem)
{
    /// <summary>A sentence for the log, naming the polygon and the reason it was skipped.</summary>
    public string message => problem switch
    {
        NavBuildProblem.TooFewVertices => $"navigation polygon {polygon} skipped: fewer than 3 distinct vertices",
        NavBuildProblem.NonFiniteVertex => $"navigation polygon {polygon} skipped: a vertex is NaN or infinite",
        NavBuildProblem.ZeroArea => $"navigation polygon {polygon} skipped: it has no area seen from above",
        NavBuildProblem.SelfIntersecting => $"navigation polygon {polygon} skipped: its edges cross each other",
        NavBuildProblem.TriangulationFailed => $"navigation polygon {polygon} skipped: it could not be triangulated",
        NavBuildProblem.NoArea => $"navigation polygon {polygon} skipped: its area flags are 0",
        _ => $"navigation polygon {polygon} skipped: {problem}",
    };

    public override string ToString() => message;
}
