/*
 * Keeps a count of the colliders inside from the enter and exit callbacks and repaints the lamp
 * after each change, so the colour follows the count.
 */
using Kesma.Platform;
using Kesma.Platform.Physics;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;

namespace Kesma.Content.Development;

/// <summary>A test-bench prop: lights up gold while anything stands in its trigger volume.</summary>
public sealed class TriggerLamp : Component
{
    [Designer] public MeshRenderer? lamp;
    [Designer] public Color idle = Color.white;
    [Designer] public Color lit = Color.white;

    public int inside { get; private set; }
    /// <summary>
    /// Only goes up, whereas inside falls again on exits.
    /// </summary>
    public int enters { get; private set; }

    protected override void OnCreate() => Show();

    protected override void OnTriggerEnter(Collider other)
    {
        inside++;
        enters++;
        Show();
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Held at zero, so an unmatched exit cannot keep the next enter from lighting the lamp.
        inside = Math.Max(0, inside - 1);
        Show();
    }

    void Show() => lamp?.material.SetColor(ToonShader.tint, inside > 0 ? lit : idle);
}
