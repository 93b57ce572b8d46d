using System.Diagnostics;
using Kesma.Game.Framework.Persistence;
using Kesma.Game.Player;
using Kesma.Platform;
using Kesma.Platform.Scenes;
using Kesma.Platform.Services;
using Kesma.Platform.Storage;

namespace Kesma.Game.Economy;

/// <summary>
/// A building or upgrade site. While the player stands in it, it draws the current level's resources from
/// the counters piece by piece; a level is done when every requirement is paid. Its progress file is
/// rewritten whenever a piece sets off and whenever one lands, so a stop at any moment loses nothing paid.
/// </summary>
public sealed partial class SpendArea : Behaviour
{
    /// <summary>The wait after the player steps in before the first piece is asked for.</summary>
    public const float enterDelay = 1f;

    /// <summary>At most one request per this many seconds.</summary>
    public const float requestInterval = 0.05f;

    /// <summary>Levels and their requirements as designed; replaced by the saved record when there is one.</summary>
    [Designer] public SpenderProgressData progressData = new();

    public PersistentIdentifier identifier = null!;
    public PlayerCollisionSignaller playerCollision = null!;

    public bool isSpendAllowed;
    public bool isCompleted;
    public int cursor;
    public float nextRequestTimestamp;
    public float delayTimestamp;

    public event Action<SpendArea>? SpendLevelFinishedEvent;
    public event Action<SpendArea>? LoadCompleteEvent;

    /// <summary>The longest time one rewrite of the file held the frame in this run, in milliseconds.</summary>
    public double longestSaveMilliseconds { get; private set; }

    /// <summary>Rewrites of the file in this run, and the time they took in all, in milliseconds.</summary>
    public int saveCount { get; private set; }

    public double totalSaveMilliseconds { get; private set; }

    /// <summary>
    /// True while the file could not be written here; the state is held here and written again at the next
    /// piece. A run with a writer thread hands the file over instead, and that thread keeps and retries what
    /// the disk refuses.
    /// </summary>
    public bool hasUnsavedProgress { get; private set; }

    string saveName = "";
    bool loaded;
    Action<SpendUnit>? unitSpentHandler;
    Action<SpendUnit>? unitRequestedHandler;

    protected override void OnCreate()
    {
        playerCollision = GetComponentInChildren<PlayerCollisionSignaller>(includeInactive: true)!;
        identifier = GetComponent<PersistentIdentifier>()!;
        playerCollision.PlayerEnterEvent += OnPlayerEnter;
        playerCollision.PlayerExitEvent += OnPlayerExit;
    }

    protected override void OnFirstFrame() => Load();

    public SpendUnit[]? GetCurrentSpendUnits() => progressData.GetCurrentSpendUnits();

    public bool IsCompleted() => isCompleted;

    void Load()
    {
        saveName = identifier.GetIdentifier();
        var stored = SaveUtility.LoadFromDisk<SpenderProgressData>(saveName);
        if (stored != null)
        {
            var fault = stored.FindInconsistency();
            if (fault == null) progressData = stored;
            else SetAside(fault);
        }

        // Pieces that were in the air when the game stopped no longer exist, but their resources left the
        // counters: they count as landed, so nothing paid is lost and no unit waits for them for ever.
        var credited = CreditPiecesInFlight();
        var units = progressData.GetCurrentSpendUnits();
        if (credited && units != null && AllPaid(units)) CompleteCurrentSpendLevel();
        if (credited) SaveProgress();

        if (progressData.level >= progressData.requirements.Length)
        {
            isSpendAllowed = false;
            isCompleted = true;
        }

        unitSpentHandler = OnUnitSpent;
        unitRequestedHandler = OnUnitRequested;
        foreach (var requirement in progressData.requirements)
        foreach (var unit in requirement.spendUnits)
        {
            unit.ResourceSpentEvent += unitSpentHandler;
            unit.ResourceRequestedEvent += unitRequestedHandler;
            unit.PrepareLanding();
        }
        // The first piece would otherwise pay for working out the file's form.
        SaveUtility.Prepare(progressData, saveName);
        loaded = true;
        LoadCompleteEvent?.Invoke(this);
    }

    /// <summary>A file that reads but cannot be a site's progress is kept beside the new one for a look by hand.</summary>
    void SetAside(string fault)
    {
        var path = SaveUtility.BuildPath(saveName);
        try
        {
            var aside = CorruptFile.SetAside(path);
            Log.Warning($"The progress file '{path}' of the building site does not fit a site ({fault}); moved it to '{aside}' and started from the designed levels.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The progress file '{path}' of the building site does not fit a site ({fault}) and could not be moved aside ({exception.Message}); started from the designed levels.");
        }
    }

    bool CreditPiecesInFlight()
    {
        var any = false;
        foreach (var requirement in progressData.requirements)
        foreach (var unit in requirement.spendUnits)
        {
            if (unit.resourcesInFlight == 0) continue;
            unit.resourceNeeded -= Math.Min(unit.resourcesInFlight, unit.resourceNeeded);
            unit.resourcesInFlight = 0;
            any = true;
        }
        return any;
    }

    void OnPlayerEnter()
    {
        delayTimestamp = enterDelay;
        isSpendAllowed = true;
    }

    /// <summary>Pieces already in the air still land.</summary>
    void OnPlayerExit() => isSpendAllowed = false;

    protected override void OnUpdate()
    {
        if (isCompleted) return;
        delayTimestamp -= Time.frameTime;
        if (delayTimestamp > 0f || !isSpendAllowed) return;
        if (nextRequestTimestamp > Time.gameTime) return;
        nextRequestTimestamp = Time.gameTime + requestInterval;
        GetNextAvailableUnit()?.Spend(sceneObject);
    }

    /// <summary>
    /// A rotating search from the cursor that stays on a unit while it can be served: its counter holds
    /// something and not everything it still needs is already in the air. Every counter looked at is offered
    /// to the HUD.
    /// </summary>
    public SpendUnit? GetNextAvailableUnit()
    {
        var units = progressData.GetCurrentSpendUnits();
        if (units == null || units.Length == 0) return null;
        if (cursor < 0 || cursor >= units.Length) cursor = 0;
        var resources = ResourceManager.instance;
        for (int i = 0; i < units.Length; i++)
        {
            var unit = units[cursor];
            var counter = resources.GetResource(unit.resourceType)!;
            UIManager.instance.EditResourceUI(counter);
            if (counter.GetResource() > 0 && unit.GetNeededExcludingFlight() > 0) return unit;
            cursor = cursor + 1 >= units.Length ? 0 : cursor + 1;
        }
        return null;
    }

    void OnUnitSpent(SpendUnit unit)
    {
        var units = progressData.GetCurrentSpendUnits();
        if (units != null && AllPaid(units)) CompleteCurrentSpendLevel();
        SaveProgress();
    }

    void OnUnitRequested(SpendUnit unit)
    {
        // Before the first frame's load the record may still be replaced; nothing can be asked for then.
        if (loaded) SaveProgress();
    }

    static bool AllPaid(SpendUnit[] units)
    {
        foreach (var u in units)
            if (u.resourceNeeded != 0) return false;
        return true;
    }

    void CompleteCurrentSpendLevel()
    {
        cursor = 0;
        progressData.level += 1;
        isSpendAllowed = false;
        isCompleted = progressData.level >= progressData.requirements.Length;
        SpendLevelFinishedEvent?.Invoke(this);
    }

    /// <summary>
    /// Rewrites the file. A failed write keeps everything here, is reported once for the whole outage, and
    /// is tried again with the next piece.
    /// </summary>
    void SaveProgress()
    {
        var started = Stopwatch.GetTimestamp();
        var saved = SaveUtility.TrySaveToDisk(progressData, saveName, out var failure);
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (ms > longestSaveMilliseconds) longestSaveMilliseconds = ms;
        saveCount++;
        totalSaveMilliseconds += ms;
        if (saved)
        {
            if (hasUnsavedProgress) Log.Info($"The progress of the building site '{saveName}' is saved again.");
            hasUnsavedProgress = false;
            return;
        }
        if (!hasUnsavedProgress)
            Log.Error(failure + $" The building site '{saveName}' keeps its progress and tries again with the next piece.");
        hasUnsavedProgress = true;
    }
}
