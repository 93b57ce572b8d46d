namespace Kesma.Content.Balance;

/// <summary>
/// Every number that paces a game, in one place, so a designer tunes the economy without hunting through the
/// scene builders: what each tool deals per level, how hard each tree and rock is, how long they take to grow
/// back and what they drop, what every building site costs and what the traders pay. Scene builders read from
/// here; nothing else should hard-code these values.
/// </summary>
public static class GameBalance
{
    // --- Tools: damage per level, attack reach and angles ---

    // --- Gathering: hardness, stages, pieces and regrowth per kind of tree and rock ---

    // --- Building sites: costs per level of every site ---

    // --- Trading: offers and rates ---
}
