namespace Kesma.Platform.Services;

/// <summary>Feels nothing: a headless run, a machine without a rumbling controller, or after a backend failed.</summary>
public sealed class SilentHapticsBackend : IHapticsBackend
{
    public void Impact(HapticImpact impact) { }
    public void Dispose() { }
}
