using System.Globalization;
using Kesma.Content.Tests.Window;
using Raylib_cs;

namespace Kesma.Content.Tests.Scenes;

/// <summary>
/// The joystick's arrow as drawn in a real window: stage one under a virtual X display, a finger held at a
/// drag of some bearing, and the orange of the arrow found in the picture must lie beyond the knob along
/// that bearing.
/// </summary>
public sealed class JoystickArrowScreenshotTests
{
    const int width = 1280, height = 720;

    [Theory]
    [InlineData(45f)]    // north-east
    [InlineData(135f)]   // south-east
    [InlineData(225f)]   // south-west
    [InlineData(315f)]   // north-west
    [InlineData(100f)]
    public async Task The_drawn_arrow_leads_the_knob_along_the_drag(float bearing)
    {
        if (XvfbScript.missingTools != null)
        {
            Console.WriteLine("SKIPPED: " + XvfbScript.missingTools + "; the joystick arrow was not checked in a window.");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("kesma-arrow-");
        try
        {
            // Pressed in the middle of the lower half, dragged 120 pixels along the bearing (past the knob's reach).
            var b = bearing * MathF.PI / 180f;
            float px = 640f, py = 460f; // pixels from the top-left
            float tx = px + 120f * MathF.Sin(b), ty = py - 120f * MathF.Cos(b);
            string F(float v) => v.ToString("0.0000", CultureInfo.InvariantCulture);
            var script = Path.Combine(dir.FullName, "drag.play");
            File.WriteAllText(script, $"""
                0.3 tap 0.5 0.2
                0.8 down {F(px / width)} {F(py / height)}
                0.9 move {F((px + tx) / 2f / width)} {F((py + ty) / 2f / height)}
                1.0 move {F(tx / width)} {F(ty / height)}
                """);
            var shot = Path.Combine(dir.FullName, "arrow.png");
            await GameShot.Run(shot, dir.FullName, $"{width}x{height}", "--stage", "1", "--play", script,
                               "--frames", "70", "--window", $"{width}x{height}");

            var image = Raylib.LoadImage(shot);
            try
            {
                // The accent orange (255, 170, 40) of the arrow, looked for within 200 pixels of the press.
                double sx = 0, sy = 0;
                int n = 0;
                for (int y = (int)py - 200; y < py + 200; y++)
                for (int x = (int)px - 200; x < px + 200; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R < 220 || c.G < 130 || c.G > 205 || c.B > 100) continue;
                    sx += x;
                    sy += y;
                    n++;
                }
                Assert.True(n > 80, $"only {n} orange pixels near the joystick");
                var (cx, cy) = (sx / n - px, sy / n - py);
                var drawnBearing = (Math.Atan2(cx, -cy) * 180.0 / Math.PI + 360.0) % 360.0;
                var off = Math.Abs(Math.IEEERemainder(drawnBearing - bearing, 360.0));
                Assert.True(off < 6.0, $"dragged at {bearing}°, the arrow shows at {drawnBearing:0}°");
                // Beyond the knob, which stops 77 pixels out (0.06 of the width): the arrow leads it.
                Assert.InRange(Math.Sqrt(cx * cx + cy * cy), 100.0, 170.0);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
