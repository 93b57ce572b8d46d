using Kesma.Platform.Scenes;

namespace Kesma.Platform.Rendering;

/// <summary>
/// A picture the backend can sample: either a file it loads by name or pixels made in code (RGBA bytes,
/// sRGB). The backend fills <see cref="gpuHandle"/> when it first draws with it.
/// </summary>
public sealed class Texture : ISharedAsset
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' needs {width}×{height}×4 bytes, has {rgba.Length}.");
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = rgba;
    }

    /// <summary>A texture the backend loads from a file (a missing file shows as white, with one log line).</summary>
    public Texture(string path)
    {
        name = path;
        filePath = path;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[]? pixels { get; }
    public string? filePath { get; }
    public object? gpuHandle { get; set; }

    /// <summary>Plain white: the texture a material samples when it has none.</summary>
    public static Texture white { get; } = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });

    public override string ToString() => $"Texture '{name}'";
}
