using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Platform.Storage;

namespace Kesma.Game.Framework.Persistence;

/// <summary>
/// Names the save file of the object it sits on. The identifier is assigned once when the object is
/// authored and stays the same across builds and runs; at run time it is only read.
/// </summary>
public sealed class PersistentIdentifier : Behaviour
{
    /// <summary>How the identifier is qualified at run time, which decides how long a saved record lives.</summary>
    public enum PrependType
    {
        /// <summary>One file per object, shared by every scene that holds it.</summary>
        None = 0,
        /// <summary>A fresh file for every stage played.</summary>
        CumulativeStageCount = 1,
        /// <summary>One file per scene and object, surviving replays of that scene.</summary>
        SceneName = 2,
    }

    public const int idLength = 10;
    public const string validIdentifierChars = "abcdefghijklmnopqrstuvwxyz";

    /// <summary>True only while scenes are being authored; a running game never reassigns identifiers.</summary>
    internal static bool insideAuthoringTool;

    [Designer] public string identifier = "";
    [Designer] public PrependType prependType;
    [Designer] public bool lockIdentifier;

    public string GetIdentifier() => prependType switch
    {
        PrependType.CumulativeStageCount => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}",
            Storage.keyValues.GetInt(GameManager.cumulativeStagePlayedKey, 0), identifier),
        PrependType.SceneName => SceneManager.activeScene.name + "_" + identifier,
        _ => identifier,
    };

    public bool IsIdentifierLocked() => lockIdentifier;

    /// <summary>Gives the object a new identifier that no other object in the loaded scenes uses; authoring only.</summary>
    public void GenerateRandomIdentifier()
    {
        if (!insideAuthoringTool || lockIdentifier) return;

        var all = new List<PersistentIdentifier>();
        SceneManager.FindComponents(all, includeInactive: true);
        if (!all.Contains(this)) all.Add(this);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in all) taken.Add(p.GetIdentifier());

        var chars = new char[idLength];
        string candidate;
        do
        {
            for (int i = 0; i < idLength; i++) chars[i] = validIdentifierChars[GameRandom.Range(0, validIdentifierChars.Length)];
            candidate = new string(chars);
        }
        while (taken.Contains(candidate));
        identifier = candidate;
    }
}
