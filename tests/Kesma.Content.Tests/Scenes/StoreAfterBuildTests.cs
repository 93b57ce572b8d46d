using System.Globalization;
using System.Text;
using Kesma.Platform.Scenes;
using Kesma.Testing;
using Stores = Kesma.Platform.Storage.Storage;

namespace Kesma.Content.Tests.Scenes;

/// <summary>
/// A windowed start builds the stage while the key-value store is still opening and hands the store over just
/// before the stage's components are created: the stage must come out as it does with the store open first.
/// </summary>
[Collection("Serial")]
public sealed class StoreAfterBuildTests
{
    const int frames = 30;

    /// <summary>Every object in hierarchy order: its name, whether it is live, where it stands, and what it carries.</summary>
    static string Picture()
    {
        var text = new StringBuilder();
        var scene = SceneManager.activeScene;
        var components = new List<Component>();
        void Add(SceneObject o, int depth)
        {
            var p = o.transform.position;
            text.Append(' ', depth).Append(o.name).Append(o.activeInHierarchy ? " on " : " off ")
                .Append(string.Create(CultureInfo.InvariantCulture, $"({p.X:F4}, {p.Y:F4}, {p.Z:F4})"));
            components.Clear();
            o.GetComponents(components);
            foreach (var c in components) text.Append(' ').Append(c.GetType().Name).Append(c is Behaviour { enabled: false } ? "-" : "");
            text.Append('\n');
            for (int i = 0; i < o.transform.childCount; i++) Add(o.transform.GetChild(i).sceneObject, depth + 1);
        }
        for (int i = 0; i < scene.rootCount; i++) Add(scene.GetRoot(i), 0);
        return text.ToString();
    }

    [Fact]
    public void A_stage_built_before_its_store_is_open_comes_out_as_one_built_with_the_store_open()
    {
        string storeFirst;
        using (var t = TestHost.Start(GameScenes.Create(), 1))
        {
            t.Step(frames);
            storeFirst = Picture();
        }

        using (var t = TestHost.Empty(GameScenes.Create()))
        {
            // As at a windowed start: the data folder is claimed, the store not open yet. Reading it while the
            // stage is built would throw out of the build and fail this test.
            var folder = t.dataFolder;
            Stores.Reset();
            Stores.dataFolder = folder;
            bool created = false;
            t.host.Load(1, beforeLive: () =>
            {
                created = SceneManager.activeScene.isLive;
                Stores.keyValues = t.keyValues;
            });
            Assert.False(created);
            t.Step(frames);
            Assert.Equal(storeFirst, Picture());
        }
    }
}
