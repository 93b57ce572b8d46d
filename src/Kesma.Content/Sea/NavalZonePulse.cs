using System.Numerics;
using Kesma.Platform;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Sea;

/// <summary>A red zone opens out from nothing and then breathes, so a mark on the water catches the eye at once.</summary>
public sealed class NavalZonePulse : Behaviour
{
    const float openSeconds = 0.25f;
    const float rate = 7f;
    const float depth = 0.07f;

    float born;

    protected override void OnEnabled()
    {
        born = Time.gameTime;
        transform.localScale = new Vector3(0.01f, 1f, 0.01f);
    }

    protected override void OnUpdate()
    {
        var age = Time.gameTime - born;
        var open = MathF.Min(1f, age / openSeconds);
        // Back-out: a little past full size, then settling.
        var s = 1f + 2.2f * MathF.Pow(open - 1f, 3) + 1.2f * MathF.Pow(open - 1f, 2);
        s *= 1f + depth * MathF.Sin(age * rate);
        transform.localScale = new Vector3(s, 1f, s);
    }
}
