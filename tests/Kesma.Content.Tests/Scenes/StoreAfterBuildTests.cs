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

    static string Picture() => StagePicture.Objects(details: false);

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
