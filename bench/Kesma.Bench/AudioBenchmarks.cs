using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kesma.Content.Audio;
using Kesma.Platform.Audio;
using Kesma.Platform.Hosting;
using Kesma.Platform.Rendering;

namespace Kesma.Bench;

/// <summary>
/// The audio model's side of a busy frame: a hundred effects asked for by name, half of them at places in
/// the world (distance and pan worked out against the camera), and the once-a-frame update that keeps the
/// music's level in step with the settings. The backend is the silent one, so what is measured is ours,
/// not a device's. The allocation column must read zero.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    const int Effects = 100;

    GameHost host = null!;
    AudioSystem audio = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameSounds.Register();
        host = BenchHost.Open("audio", static s => s.Object("camera").AddComponent<Camera>());
        audio = host.GetSystem<AudioSystem>()!;
        // All hundred go the whole way to the backend; none is turned away as one too many in a frame.
        audio.maxPlaysPerFrame = int.MaxValue;
        audio.PlayMusic(GameSounds.music);
        host.StepFrames(5, 1.0 / 60.0);
    }

    [Benchmark]
    public void HundredEffects()
    {
        for (int i = 0; i < Effects; i++)
        {
            if ((i & 1) == 0) audio.Play(GameSounds.tick);
            else audio.PlayAt(GameSounds.pop, new Vector3(i % 13 - 6, 0, i % 40));
        }
    }

    [Benchmark]
    public void FrameUpdate()
    {
        audio.settings.musicPercent = audio.settings.musicPercent == 60 ? 61 : 60;
        audio.OnDraw();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
