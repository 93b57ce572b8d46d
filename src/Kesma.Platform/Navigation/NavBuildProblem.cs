namespace Kesma.Platform.Navigation;

/// <summary>Why the builder left a polygon out of the mesh.</summary>
public enum NavBuildProblem
{
    /// <summary>Fewer than three distinct corners once coinciding corners were welded.</summary>
    TooFewVertices,

    /// <summary>A corner had a NaN or infinite coordinate.</summary>
    NonFiniteVertex,

    /// <summary>No area seen from above: all corners in a line, or a wall standing on edge.</summary>
    ZeroArea,

    /// <summary>Two of its edges cross, so it has no single inside to walk on.</summary>
    SelfIntersecting,

    /// <summary>Ear clipping found no ear to cut, which only a badly shaped outline causes.</summary>
    TriangulationFailed,

    /// <summary>Its area flags were <see cref="NavArea.None"/>, which no mask accepts.</summary>
    NoArea,
}
