/*
 * Supplies save records whose fields cover the cases the persistence tests compare against exact
 * JSON. Public fields and private ones marked Saved are written, in declaration order with base
 * fields first, so renaming, reordering or changing an initialiser here breaks the expected texts.
 * Properties, events, delegates and unmarked private fields stay out.
 */
using System.Numerics;
using Kesma.Game.Framework.Persistence;

namespace Kesma.Game.Tests.Persistence;

/// <summary>The records the persistence tests write and read.</summary>
internal static class SampleRecords
{
    /// <summary>
    /// Values have gaps, so the number in the file is distinguishable from a position: Gold is
    /// written as 7, not 2.
    /// </summary>
    public enum Ore
    {
        None = 0,
        Copper = 3,
        Gold = 7,
    }

    /// <summary>A plain nested record: it needs no base type to be written inside another.</summary>
    public sealed class Crate
    {
        public int count = 1;
        public string label = "crate";
    }

    /// <summary>Every kind of member a save record may hold, and the kinds that must stay out of its file.</summary>
    public sealed class Everything : SaveData
    {
        public int whole = 3;
        public float fraction = 0.5f;
        public double precise = 0.25;
        public bool flag;
        public string? text = "designer";
        public Ore ore = Ore.Copper;
        public Crate crate = new();
        public Crate? missingCrate = null;
        public int[] numbers = [1, 2];
        public List<Crate> crates = [];
        public Vector3 position = new(1, 2, 3);
        [Saved] int secret = 1;
        int scratch = 5;
        public Action? callback;
#pragma warning disable CS0067 // never raised: it is here to prove events stay out of the file
        public event Action? Changed;
#pragma warning restore CS0067
        public int property { get; set; } = 9;

        /// <summary>
        /// Lets a test set and read the private field; being a property, it adds no entry of its
        /// own to the file.
        /// </summary>
        public int savedSecret { get => secret; set => secret = value; }

        public int unsavedScratch { get => scratch; set => scratch = value; }

        public bool hasChangedListeners => Changed is not null;
    }

    /// <summary>
    /// Its two fields precede those of a derived record: StageRecord gives baseFirst, baseHidden,
    /// stage.
    /// </summary>
    public class BaseRecord : SaveData
    {
        public int baseFirst = 1;
        [Saved] protected int baseHidden = 2;
    }

    public sealed class StageRecord : BaseRecord
    {
        public int stage = 3;
    }

    public sealed class Small : SaveData
    {
        public int level = 2;
        public float progress = 0.1f;
        public Ore ore = Ore.Gold;
        public bool done = true;
        public string name = "pickaxe";
        [Saved] int hidden = -4;
        public int[] costs = [3, 5];

        public int savedHidden => hidden;
    }

    /// <summary>
    /// Values whose JSON text is easy to get wrong: 100f is written as 100, 1e-7f as 1E-07, a third
    /// as 0.33333334, and negative zero keeps its sign as -0.
    /// </summary>
    public sealed class Numbers : SaveData
    {
        public float a = 1.5f;
        public float b = 100f;
        public float c = 1e-7f;
        public float d = float.MaxValue;
        public double e = 0.1;
        public float f = 1f / 3f;
        public float g = -0f;
    }
}
