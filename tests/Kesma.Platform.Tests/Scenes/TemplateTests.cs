/*
 * Checks what SceneObject.Instantiate carries over from its source, where it puts the copy and
 * when the copy is created. Pickup has one member for each kind of state that cloning treats
 * differently, and logs its own creation to a static list. Each test that reads that list clears
 * it after the source is built, so the entries come from the clones.
 */
using System.Numerics;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Scenes;

public sealed class Pickup : Behaviour
{
    public sealed class Settings
    {
        /// <summary>
        /// Neither field here is marked Designer, yet a clone gets the amount and not the delegate.
        /// </summary>
        public int amount;
        public Action? changed;
    }

    [Designer] public float speed = 1f;
    [Designer] public Transform? model;
    [Designer] public SceneObject? outsider;
    [Designer] public List<Transform> parts = new();
    [Designer] public Settings settings = new();
    public int runtimeCounter;
    public event Action? collected;
    public static readonly List<string> createdLog = new();

    /// <summary>
    /// Logging the position at creation shows whether the pose was set beforehand: a clone placed
    /// at x = 4 must log "coin:4".
    /// </summary>
    protected override void OnCreate() => createdLog.Add($"{name}:{transform.position.X}");
    public void RaiseCollected() => collected?.Invoke();
    /// <summary>
    /// An event can be compared with null only inside its declaring type, so the test needs this
    /// property.
    /// </summary>
    public bool hasCollectedSubscribers => collected != null;
}

[Collection("Serial")]
public sealed class TemplateTests
{
    [Fact]
    public void A_clone_copies_designer_values_remaps_inner_references_and_resets_the_rest()
    {
        using var t = TestHost.Start(s => s.Object("world"));
        var world = t.Find("world");
        var template = SceneObject.CreateTemplate("coin");
        var model = new SceneObject("model", template);
        var p = template.AddComponent<Pickup>();
        p.speed = 7f;
        p.model = model.transform;
        p.outsider = world;
        // A capacity well above the single element tells a copied capacity apart from one that
        // merely fits the contents.
        p.parts.Capacity = 6;
        p.parts.Add(model.transform);
        p.settings.amount = 3;
        p.settings.changed = () => { };
        p.runtimeCounter = 99;
        p.collected += () => { };
        Pickup.createdLog.Clear();

        var clone = SceneObject.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);
        var cp = clone.GetComponent<Pickup>()!;

        // Creation ran before Instantiate returned, with the pose already in place.
        Assert.Equal(new[] { "coin:4" }, Pickup.createdLog);
        Assert.Equal(7f, cp.speed);
        // The model lies inside the template, so the reference must move to the clone's own child.
        // The outsider lies outside it and must stay the same object.
        Assert.Same(clone.transform.GetChild(0), cp.model);
        Assert.NotSame(model.transform, cp.model);
        Assert.Same(world, cp.outsider);
        // Assert.Single returns the element, which must be the very transform that the model field
        // was remapped to.
        Assert.Same(cp.model, Assert.Single(cp.parts));
        Assert.NotSame(p.parts, cp.parts);
        Assert.Equal(6, cp.parts.Capacity); // the template's room, so a clone filling it as its template does grows nothing
        Assert.NotSame(p.settings, cp.settings);
        Assert.Equal(3, cp.settings.amount);
        Assert.Null(cp.settings.changed);
        Assert.Equal(0, cp.runtimeCounter);
        Assert.False(cp.hasCollectedSubscribers);
        Assert.Same(SceneManager.activeScene, clone.scene);
        Assert.True(template.isTemplate);
    }

    [Fact]
    public void A_clone_under_a_parent_takes_the_world_pose_it_was_given()
    {
        using var t = TestHost.Start(s =>
        {
            var holder = s.Object("holder", new Vector3(10, 0, 0));
            holder.transform.localEulerAngles = new Vector3(0, 90, 0);
        });
        var holder = t.Find("holder");
        var template = SceneObject.CreateTemplate("piece");
        // The pose is in world space. Under a holder at x = 10 turned 90 degrees about y, it needs
        // the local position (-2, 1, 0); taken as local, it would end up at (12, 1, -10).
        var clone = SceneObject.Instantiate(template, new Vector3(10, 1, 2), Quaternion.Identity, holder.transform);
        Assert.Same(holder.transform, clone.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(10, 1, 2), clone.transform.position) < 1e-4f);
        // A quaternion and its negation are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, clone.transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void A_live_object_can_serve_as_a_template_and_an_inactive_one_stays_asleep()
    {
        using var t = TestHost.Start(s =>
        {
            var live = s.Object("live");
            live.AddComponent<Pickup>().speed = 2f;
        });
        Pickup.createdLog.Clear();
        var live = t.Find("live");
        // Given a component, Instantiate copies the whole object and returns the matching
        // component on the copy.
        var copy = SceneObject.Instantiate(live.GetComponent<Pickup>()!, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2f, copy.speed);
        Assert.NotSame(live, copy.sceneObject);

        live.SetActive(false);
        Pickup.createdLog.Clear();
        // The copy inherits the inactive state, so OnCreate is held back until SetActive(true) and
        // must then run once.
        var sleeping = SceneObject.Instantiate(live);
        Assert.False(sleeping.activeSelf);
        Assert.Empty(Pickup.createdLog);
        sleeping.SetActive(true);
        Assert.Single(Pickup.createdLog);
    }
}
