/*
 * Gives tests of modal panels one live scene in which clicks, keys, game time and physics can be
 * watched together. The constructor builds it inside a test host and runs one step, so a test
 * starts from a scene that has already had a frame. Click handlers raise the public counters and
 * switch the panel, while the ticker and the body show what goes on behind it. Whoever creates the
 * scene must dispose it, since that is what ends the host.
 */
using System.Collections;
using System.Numerics;
using Kesma.Platform.Input;
using Kesma.Platform.Interface;
using Kesma.Platform.Physics;
using Kesma.Platform.Routines;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Interface;

/// <summary>
/// A floor button over the whole screen, a falling body, a behaviour that counts its frames and waits on
/// game time, and a modal panel with a close button; Esc opens the panel and closes it again.
/// </summary>
internal sealed class ModalScene : IDisposable
{
    public readonly TestHost t;
    public Button floor = null!, close = null!, opener = null!;
    public SceneObject panel = null!;
    public Ticker ticker = null!;
    public RigidBody body = null!;
    public int floorClicks, closeClicks, openerClicks;

    public ModalScene()
    {
        t = TestHost.Start(s =>
        {
            s.Object("dispatcher").AddComponent<InputDispatcher>();
            var canvas = s.Object("canvas");
            canvas.AddComponent<Canvas>().referenceSize = new Vector2(1280, 720);

            var f = s.Object("floor", parent: canvas);
            f.AddComponent<RectTransform>().Fill();
            f.AddComponent<Image>();
            floor = f.AddComponent<Button>();
            floor.onClick = () => floorClicks++;

            var o = s.Object("opener", parent: canvas);
            // Zero size and no image leave no area to press, so this button is there for its key.
            o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
            opener = o.AddComponent<Button>();
            opener.key = "ESCAPE";
            // The handler reads the panel field when it runs, so it may be set here although the
            // panel is created further down.
            opener.onClick = () => { openerClicks++; panel.SetActive(true); };

            panel = s.Object("panel", parent: canvas);
            panel.AddComponent<RectTransform>().Fill();
            panel.AddComponent<ModalPanel>();
            var c = s.Object("close", parent: panel);
            c.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            c.AddComponent<Image>();
            close = c.AddComponent<Button>();
            close.key = "ESCAPE";
            close.onClick = () => { closeClicks++; panel.SetActive(false); };
            // Closed only after its children exist, so the scene starts with the opener, not the
            // close button, answering ESCAPE.
            panel.SetActive(false);

            ticker = s.Object("ticker").AddComponent<Ticker>();
            var b = s.Object("body", position: new Vector3(0, 10, 0));
            b.AddComponent<SphereCollider>().radius = 0.5f;
            body = b.AddComponent<RigidBody>();
            body.useGravity = true;
        });
        // The counters may have moved by the time a test sees them: compare with a value read
        // first, not with zero.
        t.Step();
    }

    public void Dispose() => t.Dispose();

    /// <summary>Counts its updates and fixed steps, sees which keys reach game code, and waits on game time.</summary>
    public sealed class Ticker : Behaviour
    {
        public int updates, physicsSteps, escapesSeen;
        public bool waitDone;

        protected override void OnFirstFrame() => StartRoutine(HalfASecond());

        IEnumerator HalfASecond()
        {
            yield return Wait.Seconds(0.5f);
            waitDone = true;
        }

        protected override void OnUpdate()
        {
            updates++;
            if (Keyboard.WasPressed("ESCAPE")) escapesSeen++;
        }

        protected override void OnPhysicsStep() => physicsSteps++;
    }
}
