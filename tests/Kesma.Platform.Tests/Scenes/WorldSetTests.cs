/*
 * Compares the component sets kept by SceneManager with a fresh walk of the tree. Yard builds a
 * scene with active, inactive and template branches, a named case changes it, and AssertExact
 * compares set and walk before the change, right after it and after each of two frames. Further
 * tests check HierarchyOrder against the walk's order and follow one set through a scene load.
 * SetListing adds the small helpers these tests use.
 */
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Scenes;

public interface IMarked
{
}

public class Marker : Component, IMarked
{
    /// <summary>
    /// Lets a case run code in the middle of a frame's updates; while it is null the update does
    /// nothing.
    /// </summary>
    public Action<Marker>? onUpdate;
    protected override void OnUpdate() => onUpdate?.Invoke(this);
}

/// <summary>
/// Belongs in three sets at once: its own, Marker's and IMarked's.
/// </summary>
public sealed class SubMarker : Marker
{
}

/// <summary>
/// The world's sets against a walk of the whole tree, after each transition a component can go through:
/// every set holds exactly the live members of its kind (created, enabled, on an active object), once each.
/// </summary>
[Collection("Serial")]
public sealed class WorldSetTests
{
    /// <summary>An active branch, an inactive branch and a template, each with markers.</summary>
    sealed class Yard
    {
        /// <summary>
        /// These are assigned inside the scene's build callback, so they are usable once Build has
        /// returned.
        /// </summary>
        public SceneObject active = null!, activeChild = null!, inactive = null!, inactiveChild = null!, startsOff = null!;
        public SceneObject template = null!;
        public TestHost host = null!;

        public static Yard Build()
        {
            var y = new Yard();
            y.host = TestHost.Start(s =>
            {
                y.active = s.Object("active");
                y.active.AddComponent<Marker>();
                y.activeChild = s.Object("active child", parent: y.active);
                y.activeChild.AddComponent<SubMarker>();
                // Enabled state and active state vary separately: this one is disabled on an
                // active object, so it must be in no set.
                y.activeChild.AddComponent<Marker>().enabled = false;
                y.inactive = s.Object("inactive");
                // Switched off before its component is added; "starts off" below does it the other
                // way round, so both orders are covered.
                y.inactive.SetActive(false);
                y.inactive.AddComponent<Marker>();
                y.inactiveChild = s.Object("inactive child", parent: y.inactive);
                y.inactiveChild.AddComponent<Marker>();
                y.startsOff = s.Object("starts off");
                y.startsOff.AddComponent<SubMarker>();
                y.startsOff.SetActive(false);
                y.template = s.Template("template");
                y.template.AddComponent<Marker>();
                new SceneObject("template child", y.template).AddComponent<SubMarker>();
            });
            return y;
        }
    }

    /// <summary>
    /// The body runs on each access, after the static fields are initialised, so it can read the
    /// dictionary declared below it. Tests receive just the key and look the action up.
    /// </summary>
    public static TheoryData<string> Transitions => new(cases.Keys);

    static readonly Dictionary<string, Action<Yard>> cases = new()
    {
        ["nothing"] = _ => { },
        ["enabled and disabled in one frame"] = y =>
        {
            var m = y.activeChild.GetComponents();
            // Index 1 is the Marker that Build added disabled, after the SubMarker at index 0.
            m[1].enabled = true;
            m[1].enabled = false;
        },
        ["disabled and enabled in one frame"] = y =>
        {
            var m = y.active.GetComponent<Marker>()!;
            m.enabled = false;
            m.enabled = true;
        },
        ["disabled while its object is inactive, then the object activated"] = y =>
        {
            y.inactive.GetComponent<Marker>()!.enabled = false;
            y.inactive.SetActive(true);
        },
        ["reparented from an active parent under an inactive one"] = y => y.activeChild.transform.SetParent(y.inactive.transform),
        ["reparented from an inactive parent under an active one"] = y => y.inactiveChild.transform.SetParent(y.active.transform),
        ["reparented to and fro in one frame"] = y =>
        {
            y.activeChild.transform.SetParent(y.inactive.transform);
            // A null parent makes the child a root instead of returning it to its old parent. It
            // is active again either way, so it must end up in its sets.
            y.activeChild.transform.SetParent(null);
        },
        ["an object that started inactive is activated"] = y => y.startsOff.SetActive(true),
        ["a parent switched off and on"] = y =>
        {
            // The first branch ends on and must be back in the sets; the second ends off and must
            // have left them.
            y.active.SetActive(false);
            y.active.SetActive(true);
            y.inactive.SetActive(true);
            y.inactive.SetActive(false);
        },
        ["a component added to an active and to an inactive object"] = y =>
        {
            y.active.AddComponent<SubMarker>();
            y.inactiveChild.AddComponent<SubMarker>();
        },
        ["a component destroyed"] = y => SceneObject.Destroy(y.active.GetComponent<Marker>()),
        ["a parent destroyed"] = y => SceneObject.Destroy(y.active),
        ["a clone made and destroyed"] = y =>
        {
            // Every clone brings a Marker and a child SubMarker. One clone is destroyed at once,
            // one lands under an inactive parent and one under an active parent, so only the last
            // should stay in the sets.
            var a = SceneObject.Instantiate(y.template);
            SceneObject.Instantiate(y.template, y.inactive.transform);
            SceneObject.Instantiate(y.template, y.active.transform);
            SceneObject.Destroy(a);
        },
        ["members destroyed and disabled during a walk of the set"] = y =>
        {
            int n = 0;
            foreach (var m in SceneManager.GetSet<Marker>())
            {
                // The counter alternates: the first member visited has its object destroyed, the
                // second is disabled, and so on.
                if (n++ % 2 == 0) SceneObject.Destroy(m.sceneObject);
                else m.enabled = false;
                y.inactive.SetActive(true); // members arriving mid-walk
            }
        },
        ["members destroy each other during the frame's updates"] = y =>
        {
            // This only installs callbacks. The destruction happens in the next Step, so the check
            // straight after the case still sees the old members.
            foreach (var m in SceneManager.GetSet<Marker>())
                m.onUpdate = self =>
                {
                    // Whichever member updates first removes the others while the frame is still
                    // going through its updates. Each is destroyed and then disabled, giving it
                    // two reasons to leave the set.
                    foreach (var other in SceneManager.GetSet<Marker>())
                        if (other != self) { SceneObject.Destroy(other.sceneObject); other.enabled = false; }
                };
        },
    };

    static void AssertExact(string transition)
    {
        // A base class, a derived class and an interface, because one component has to be filed
        // correctly under each.
        AssertExact<Marker>(transition);
        AssertExact<SubMarker>(transition);
        AssertExact<IMarked>(transition);
    }

    static void AssertExact<T>(string transition) where T : class
    {
        var walked = new List<T>();
        SceneManager.FindComponents(walked);
        // T may be the interface, which has no isActiveAndEnabled, hence the pattern on Component.
        // Members are compared by identity, so two distinct components never count as one.
        var expected = walked.Where(c => c is Component { isActiveAndEnabled: true }).ToHashSet(ReferenceEqualityComparer.Instance);
        var kept = new List<T>();
        SceneManager.GetSet<T>().CopyTo(kept);
        // SetEquals ignores repeats, so a member listed twice would get past the next check and
        // needs this one.
        Assert.True(kept.Count == kept.Distinct(ReferenceEqualityComparer.Instance).Count(), $"{transition}: a member twice in the set of {typeof(T).Name}");
        Assert.True(expected.SetEquals(kept), $"{transition}: set of {typeof(T).Name} holds [{string.Join(", ", kept)}], the tree [{string.Join(", ", expected)}]");
        // The set's own count is checked apart from what CopyTo delivered, as the two could
        // disagree.
        Assert.Equal(expected.Count, SceneManager.GetSet<T>().count);
    }

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Each_set_holds_exactly_what_a_walk_of_the_tree_finds(string transition)
    {
        var y = Yard.Build();
        using var host = y.host;
        // One set made before the scene changes, one made after: both must agree with the tree.
        SceneManager.GetSet<Marker>();
        AssertExact(transition);
        cases[transition](y);
        AssertExact(transition);
        // Stepping lets work left for the end of the frame, such as destruction, take effect; the
        // second step shows that the result then holds.
        host.Step();
        AssertExact(transition + " (after a frame)");
        host.Step();
        AssertExact(transition + " (after two frames)");
    }

    [Fact]
    public void Hierarchy_order_without_a_walk_agrees_with_the_walk_for_every_pair()
    {
        using var host = TestHost.Start(s =>
        {
            var a = s.Object("a");
            var a1 = s.Object("a1", parent: a);
            s.Object("a1x", parent: a1);
            s.Object("a2", parent: a);
            var b = s.Object("b");
            s.Object("b1", parent: b).SetActive(false);
            s.Object("c");
            // The mark goes on "kept root", reached through transform.root, so the surviving
            // branch takes part in the ordering too.
            s.Object("kept", parent: s.Object("kept root")).transform.root.sceneObject.MarkSurvivesSceneLoads();
        });
        var all = new List<Marker>();
        // Find does not return the inactive b1, so that one name falls through to FindInactive.
        foreach (var name in new[] { "a", "a1", "a1x", "a2", "b", "b1", "c", "kept", "kept root" })
            (SceneManager.Find(name) ?? FindInactive(name)).AddComponent<Marker>();
        // Moved about after the build: the order is the tree's as it is now.
        SceneManager.Find("a2")!.transform.SetSiblingIndexFirst();
        // With inactive objects included, b1 counts and the total is nine. After the move, a2
        // comes before a1 and a1x, so tree order no longer matches creation order.
        SceneManager.FindComponents(all, includeInactive: true);
        Assert.Equal(9, all.Count);
        // A marker's index is its place in the walk, so Compare must agree in sign with the
        // indexes. Pairs are tried both ways round, and a transform against itself must give zero.
        for (int i = 0; i < all.Count; i++)
            for (int j = 0; j < all.Count; j++)
                Assert.True(Math.Sign(HierarchyOrder.Compare(all[i].transform, all[j].transform)) == Math.Sign(i.CompareTo(j)),
                    $"{all[i].name} against {all[j].name}");
    }

    /// <summary>
    /// Only works for direct children of b, which is enough for b1.
    /// </summary>
    static SceneObject FindInactive(string name) => SceneManager.Find("b")!.transform.Find(name)!.sceneObject;

    [Fact]
    public void A_set_lives_as_long_as_its_host_and_is_empty_after_a_scene_load()
    {
        var y = Yard.Build();
        using (y.host)
        {
            var set = SceneManager.GetSet<Marker>();
            Assert.Same(set, SceneManager.GetSet<Marker>());
            // The two are the Marker on "active" and the SubMarker on its child. The others are
            // disabled, under an inactive object or in the template.
            Assert.Equal(2, set.count);
            SceneManager.LoadScene(0);
            // The load waits for the end of the frame, so the set is read after this step. The
            // reference taken before the load must still be the working set.
            y.host.Step();
            // The reloaded scene's markers, and none of the old ones.
            Assert.Equal(2, set.count);
            Assert.All(set.ToList(), m => Assert.False(m.IsDestroyed));
        }
    }
}

static class SetListing
{
    /// <summary>Moves a transform to the front of its parent's children, as a layout might.</summary>
    public static void SetSiblingIndexFirst(this Transform t)
    {
        // The transform must have a parent; a root would fail on the next use of this variable.
        var parent = t.parent!;
        // Every other child goes last in turn, which leaves t first and the rest in their order.
        var others = Enumerable.Range(0, parent.childCount).Select(parent.GetChild).Where(c => c != t).ToList();
        // The list was completed beforehand because each move shifts the indexes GetChild reads.
        // With children a1, a2 and t = a2, moving a1 last gives a2, a1.
        foreach (var o in others) o.SetAsLastSibling();
    }

    /// <summary>
    /// Takes a snapshot, so a test can go through the members while the set itself changes.
    /// </summary>
    public static List<T> ToList<T>(this ComponentSet<T> set) where T : class
    {
        var list = new List<T>();
        set.CopyTo(list);
        return list;
    }

    public static List<Marker> GetComponents(this SceneObject obj)
    {
        var list = new List<Marker>();
        obj.GetComponents(list);
        return list;
    }
}
