using Kesma.Game.Framework.Persistence;

namespace Kesma.Game.Economy;

public sealed partial class SpendArea
{
    /// <summary>A site's levels and how far they are paid: what its save file holds, member for member.</summary>
    public sealed class SpenderProgressData : SaveData
    {
        /// <summary>One entry per level, in level order.</summary>
        public UpgradeRequirements[] requirements = [];

        /// <summary>The level being paid; the number of levels once all are done.</summary>
        public int level;

        /// <summary>The units of the current level, or none once every level is done.</summary>
        public SpendUnit[]? GetCurrentSpendUnits() =>
            level >= 0 && level < requirements.Length ? requirements[level].spendUnits : null;

        /// <summary>
        /// Why this record cannot be a site's progress, or null when it can: it needs at least one level, each
        /// with at least one unit, a level from 0 to the number of levels, and no negative amount.
        /// </summary>
        public string? FindInconsistency()
        {
            if (requirements == null || requirements.Length == 0) return "it has no levels";
            if (level < 0 || level > requirements.Length) return $"its level {level} is outside 0 to {requirements.Length}";
            for (int l = 0; l < requirements.Length; l++)
            {
                var units = requirements[l]?.spendUnits;
                if (units == null || units.Length == 0) return $"level {l} has no requirements";
                foreach (var unit in units)
                {
                    if (unit == null) return $"level {l} has an empty requirement";
                    if (unit.resourceNeeded < 0 || unit.resourcesInFlight < 0 || unit.requestAmount < 0)
                        return $"level {l} has a negative amount of {unit.resourceType}";
                    if (!Enum.IsDefined(unit.resourceType)) return $"level {l} asks for an unknown resource {(int)unit.resourceType}";
                    if (!float.IsFinite(unit.spendRequestTimestamp)) return $"level {l} has a request time that is not a number";
                }
            }
            return null;
        }
    }
}
