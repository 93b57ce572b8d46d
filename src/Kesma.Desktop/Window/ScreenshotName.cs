using System.Globalization;

namespace Kesma.Desktop.Window;

/// <summary>Names a picture saved with the screenshot key: the time to the millisecond, and a number when that name is taken.</summary>
public static class ScreenshotName
{
    public static string Next(string folder, DateTime now)
    {
        var stem = "kesma-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
