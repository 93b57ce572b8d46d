namespace Kesma.Platform.Services;

/// <summary>
/// What feels an impact besides the camera: a controller's motors, nothing at all, or a test's record. The
/// facility has already applied the global switch, so a backend only plays what it is told. Disposing closes
/// whatever the backend opened.
/// </summary>
public interface IHapticsBackend : IDisposable
{
    void Impact(HapticImpact impact);
}
