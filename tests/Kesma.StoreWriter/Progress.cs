using Kesma.Game.Framework.Persistence;

namespace Kesma.StoreWriter;

/// <summary>The save record the writer replaces again and again; the filler makes each write take a while.</summary>
public sealed class Progress : SaveData
{
    public int generation;
    public string filler = "";
}
