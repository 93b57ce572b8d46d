/*
 * Builds the scene that the joystick tests run in. The touch surface feeds the input manager, and
 * the joystick lies on the same canvas with a cradle that holds the knob and the direction arrow.
 * Only the settings the tests vary are parameters; the rest is fixed, and the tests' expected
 * numbers depend on it.
 */
using System.Numerics;
using Kesma.Game.Framework;
using Kesma.Platform;
using Kesma.Platform.Interface;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Tests.Joystick;

/// <summary>A stage with the managers, a full-screen touch surface and a joystick with its three graphics.</summary>
internal static class JoystickScene
{
    public static void Build(SceneBuilder s, bool fadeOutAtRelease = false, float stickRange = 0.1f, Curve? curve = null)
    {
        s.Object("gm").AddComponent<GameManager>();
        s.Object("input").AddComponent<InputManager>();
        s.Object("dispatcher").AddComponent<InputDispatcher>();
        var canvas = s.Object("canvas");
        canvas.AddComponent<Canvas>();
        var surface = s.Object("touch-surface", parent: canvas);
        surface.AddComponent<RectTransform>().Fill();
        surface.AddComponent<Image>();
        surface.AddComponent<TouchSurface>();

        var joystick = s.Object("joystick", parent: canvas);
        joystick.AddComponent<RectTransform>().Fill();
        joystick.AddComponent<PanelGroup>();
        var visibility = joystick.AddComponent<CanvasVisibilityController>();
        // A joystick that fades out at release must also begin invisible, so one flag drives both.
        visibility.startHidden = fadeOutAtRelease;
        var cradle = s.Object("cradle", parent: joystick).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        // With a centred pivot the cradle's position is its middle, so tests can compare it
        // directly with a finger position.
        cradle.pivot = new Vector2(0.5f, 0.5f);
        // Knob and arrow are children of the cradle and travel with it.
        var stick = s.Object("stick", parent: cradle.sceneObject).AddComponent<RectTransform>();
        var arrow = s.Object("arrow", parent: cradle.sceneObject).AddComponent<RectTransform>();

        var jm = joystick.AddComponent<JoystickManager>();
        jm.fadeOutAtRelease = fadeOutAtRelease;
        jm.stickRange = stickRange;
        jm.stickResetSmoothing = 10f;
        // Fractions of the screen's width and height: (640, 144) at 1280 by 720.
        jm.screenRestPosition = new Vector2(0.5f, 0.2f);
        // The default curve leaves values as they are, so half the range gives an output of 0.5.
        jm.inputCurve = curve ?? Curve.Linear(0, 0, 1, 1);
        jm.cradle = cradle;
        jm.stick = stick;
        jm.directionIndicator = arrow;
    }
}
