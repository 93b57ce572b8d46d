using System.Numerics;
using Kesma.Platform;

namespace Kesma.Game.Framework;

/// <summary>Small operations on engine values and lists.</summary>
public static partial class KesmaExtensions
{
    /// <summary>Each of the four components times the scalar; the result is not normalised.</summary>
    public static Quaternion ScalarMultiply(this Quaternion rotation, float scalar) =>
        new(rotation.X * scalar, rotation.Y * scalar, rotation.Z * scalar, rotation.W * scalar);

    /// <summary>A uniformly drawn element, or the default (empty) for an empty list.</summary>
    public static T? GetRandom<T>(this IList<T> list) =>
        list.Count == 0 ? default : list[GameRandom.Range(0, list.Count)];

    /// <summary>Draws an element and removes the first element equal to it.</summary>
    public static T? PopRandom<T>(this IList<T> list)
    {
        var r = list.GetRandom();
        if (r != null) list.Remove(r);
        return r;
    }

    /// <summary>In-place shuffle: each position takes a uniform draw of the elements not yet placed.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            var j = GameRandom.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
