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
        if (headless)
        {
            Attach(host, store, device: null);
            Log.Info("headless run: the game plays silent");
            return;
        }
        Attach(host, store, RaylibAudioBackend.TryOpen());
    }

    /// <summary>As above with a device opened beforehand (none: silent play), so a window can open it while the host is still being built.</summary>
    public static void Attach(GameHost host, KeyValueStore store, RaylibAudioBackend? device)
    {
        var audio = host.GetSystem<AudioSystem>();
        if (audio == null)
        {
            device?.Dispose();
            return;
        }
        audio.settings.Bind(store);
        if (device != null) audio.UseBackend(device);
    }
}
