using Kesma.Platform;

namespace Kesma.Content.Art;

/// <summary>The game's colours, as the art direction gives them (sRGB bytes).</summary>
public static class Palette
{
    public static readonly Color deepSea = Color.FromBytes(28, 120, 150);
    public static readonly Color shallowSea = Color.FromBytes(64, 190, 190);
    public static readonly Color foam = Color.FromBytes(230, 250, 245);
    public static readonly Color sand = Color.FromBytes(240, 214, 150);
    public static readonly Color wetSand = Color.FromBytes(214, 184, 120);
    public static readonly Color grassLight = Color.FromBytes(128, 200, 90);
    public static readonly Color grassDark = Color.FromBytes(84, 160, 70);
    public static readonly Color leaves1 = Color.FromBytes(70, 150, 70);
    public static readonly Color leaves2 = Color.FromBytes(96, 178, 78);
    public static readonly Color leaves3 = Color.FromBytes(140, 200, 90);
    public static readonly Color wood = Color.FromBytes(150, 100, 60);
    public static readonly Color woodDark = Color.FromBytes(118, 76, 44);
    public static readonly Color stone = Color.FromBytes(150, 150, 160);
    public static readonly Color stoneDark = Color.FromBytes(112, 114, 126);
    public static readonly Color gold = Color.FromBytes(250, 200, 60);
    public static readonly Color enemy = Color.FromBytes(200, 70, 60);
    public static readonly Color outline = Color.FromBytes(30, 30, 50);
    public static readonly Color skyTop = Color.FromBytes(120, 190, 240);
    public static readonly Color horizon = Color.FromBytes(220, 240, 250);
    public static readonly Color panel = Color.FromBytes(255, 255, 255, 230);
    public static readonly Color accent = Color.FromBytes(255, 170, 40);
    public static readonly Color textDark = Color.FromBytes(50, 50, 70);

    // The player's clothes and skin: a blue shirt reads against grass and sand alike, and the warm skin and
    // dark hair keep the big head the first thing the eye finds.
    public static readonly Color skin = Color.FromBytes(244, 196, 150);
    public static readonly Color shirt = Color.FromBytes(66, 132, 210);
    public static readonly Color trousers = Color.FromBytes(70, 74, 110);
    public static readonly Color hair = Color.FromBytes(92, 60, 40);
    public static readonly Color boots = Color.FromBytes(96, 62, 40);
    public static readonly Color eyes = Color.FromBytes(40, 36, 50);

    /// <summary>Tool heads: a bright steel that still reads as grey next to the rocks.</summary>
    public static readonly Color steel = Color.FromBytes(190, 196, 210);
}
