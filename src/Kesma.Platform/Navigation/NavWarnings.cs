namespace Kesma.Platform.Navigation;

/// <summary>
/// The navigation layer's complaints about bad input, one line per cause. Agents hit the same bad input every
/// frame (a mover feeding NaN, a scene without a sea mesh), and a line per frame would bury everything else.
/// </summary>
internal static class NavWarnings
{
    const string Prefix = "navigation: ";

    // Room for every cause from the start: a warning may first come up in the middle of play (an agent
    // pushed off its mesh in a fight), and saying it should cost that frame no new set storage.
    static readonly HashSet<string> said = new(32);

    /// <summary>Forgets what was said, so each host's run reports its own problems.</summary>
    public static void Reset()
    {
        lock (said) said.Clear();
    }

    /// <summary>
    /// Writes the message the first time <paramref name="cause"/> comes up. Callers pass constant causes, so
    /// the repeat that happens every frame costs a set lookup and builds no string; nor does the first time,
    /// since the log joins the prefix and the message in its own buffer.
    /// </summary>
    public static void Once(string cause, string message)
    {
        lock (said)
        {
            if (!said.Add(cause)) return;
        }

        Services.Log.Warning(Prefix, message);
    }

    /// <summary>The same, for causes that differ by agent kind; the message is only formatted when it is written.</summary>
    public static void Once(string cause, int agentType, Func<int, string> message)
    {
        var key = KindKey(cause, agentType);
        lock (said)
        {
            if (said.Contains(key)) return;
            said.Add(key);
        }

        Services.Log.Warning(Prefix + message(agentType));
    }

    // Interned per (cause, kind) so the per-frame repeat does not build a key string either.
    static readonly Dictionary<(string, int), string> kindKeys = new();

    static string KindKey(string cause, int agentType)
    {
        lock (kindKeys)
        {
            if (!kindKeys.TryGetValue((cause, agentType), out var key))
            {
                key = cause + "#" + agentType;
                kindKeys[(cause, agentType)] = key;
            }

            return key;
        }
    }
}
