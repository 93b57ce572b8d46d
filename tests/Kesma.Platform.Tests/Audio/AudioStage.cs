/*
 * Sets up the small world the audio tests share. Creating a stage registers the test clips once,
 * starts a host with a camera, and puts the recorder in place of the host's backend; disposing the
 * stage ends the host.
 */
using System.Numerics;
using Kesma.Platform.Audio;
using Kesma.Platform.Rendering;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Audio;

/// <summary>A host with a camera at the origin looking along +z, a few test clips and a recording backend.</summary>
internal sealed class AudioStage : IDisposable
{
    public const string plain = "test-plain";
    public const string varied = "test-varied";
    public const string quiet = "test-quiet";
    public const string tune = "test-tune";
    public const float variance = 0.1f;

    /// <summary>
    /// Runs before the first stage is created. The names are constants, so merely using one does
    /// not trigger it and registers no clip.
    /// </summary>
    static AudioStage()
    {
        SoundBank.Register(new SoundClip(plain, 8000, () => new float[80]));
        SoundBank.Register(new SoundClip(varied, 8000, () => new float[80], pitchVariance: variance));
        SoundBank.Register(new SoundClip(quiet, 8000, () => new float[80], volume: 0.5f));
        SoundBank.Register(new SoundClip(tune, 8000, () => new float[800], volume: 0.5f, isMusic: true));
    }

    public AudioStage(int seed = 1, Action<SceneBuilder>? more = null)
    {
        host = TestHost.Start(s =>
        {
            s.Object("camera").AddComponent<Camera>();
            more?.Invoke(s);
        }, seed);
        audio = host.host.GetSystem<AudioSystem>()!;
        // The recorder already exists here, because property initializers run before the
        // constructor body.
        audio.UseBackend(recorder);
    }

    public TestHost host { get; }
    public AudioSystem audio { get; }
    public RecordingAudioBackend recorder { get; } = new();

    /// <summary>
    /// Throws when nothing has been recorded, so tests expecting silence look at the list instead.
    /// </summary>
    public PlayedSound last => recorder.effects[^1];

    public void Dispose() => host.Dispose();
}
