using Kesma.Platform.Audio;
using Kesma.Platform.Hosting;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;

namespace Kesma.Desktop.Audio;

/// <summary>Gives a new host its sound: the player's stored settings, and the device when there is one.</summary>
public static class DesktopAudio
{
    public static void Attach(GameHost host, bool headless, KeyValueStore store)
    {
        var audio = host.GetSystem<AudioSystem>();
        if (audio == null) return;
        audio.settings.Bind(store);
        if (headless)
        {
            Log.Info("headless run: the game plays silent");
            return;
        }
        if (RaylibAudioBackend.TryOpen() is { } device) audio.UseBackend(device);
    }
}
