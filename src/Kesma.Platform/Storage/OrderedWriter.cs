using System.Diagnostics;
using System.Globalization;
using Kesma.Platform.Services;

namespace Kesma.Platform.Storage;

/// <summary>
/// One thread that does the run's disk writes, the save files and the key-value store's changes alike, one
/// at a time in exactly the order the frame made them. The frame copies its bytes (or its change) into a
/// queue and goes on; only this thread waits for the disk to sync. A kill at any moment therefore leaves a
/// prefix of the writes on the disk, the same promise as when the frame wrote them itself: a building site's
/// file that counts a piece in flight is on the disk before the counter that paid for it. A disk behind the
/// frame catches up by joining neighbours without changing the order: a file saved again by the very next
/// write is written once, with its newer bytes, and store changes that follow each other share one
/// transaction. A kill then finds fewer of the in-between states, never another order.
/// A save file the disk refuses is kept here, reported once, and written again when the next save of it
/// comes, about once a second while nothing else comes, and at exit; what still cannot be written then is
/// named in one log line. Queueing allocates nothing: the files' bytes wait in one ring made with the writer.
/// </summary>
public sealed class OrderedWriter : IDisposable
{
    /// <summary>Writes the frame may run ahead of the disk; a frame that finds the queue full waits for room.</summary>
    public const int capacity = 256;

    // Between tries of refused files when nothing new comes; tests shorten it.
    internal static int retryMilliseconds = 1000;

    static readonly TimeSpan exitFileWait = TimeSpan.FromSeconds(1);

    readonly IWriteSide side;
    readonly Request[] queue = new Request[capacity];
    readonly object gate = new();
    // The bytes of the files on their way, one after the other, freed in the order they are written. Made
    // once, large enough for hundreds of a building site's files; a bigger file grows it while nothing waits.
    byte[] ring = new byte[256 * 1024];
    int ringStart;
    int ringUsed;
    readonly Thread thread;
    // Only the writer's thread touches these while it runs, and the closing thread after it ended.
    readonly Dictionary<string, PendingFile> pendingFiles = new(StringComparer.Ordinal);
    int first;
    int queued;
    bool stopping;
    bool stopped;
    volatile int pendingFileCount;

    public OrderedWriter() : this(DiskWriteSide.instance)
    {
    }

    internal OrderedWriter(IWriteSide side)
    {
        this.side = side;
        thread = new Thread(Run) { IsBackground = true, Name = "Kesma ordered writer" };
        thread.Start();
    }

    /// <summary>True while some write is queued or was refused by the disk so far.</summary>
    public bool hasUnwrittenFiles
    {
        get
        {
            lock (gate) return queued > 0 || pendingFileCount > 0;
        }
    }

    /// <summary>
    /// Queues a whole-file replacement of <paramref name="path"/> through <paramref name="temporary"/> (see
    /// <see cref="DurableFile.Replace"/>); the bytes are copied, so the caller may reuse its buffer at once.
    /// False once the writer is closing: the caller writes the file itself.
    /// </summary>
    public bool ReplaceFile(string path, string temporary, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(temporary);
        lock (gate)
        {
            if (stopping) return false;
            ref var slot = ref TakeSlot();
            slot.reserved = Reserve(bytes.Length, out slot.offset);
            slot.bytes = ring;
            bytes.CopyTo(ring.AsSpan(slot.offset));
            slot.length = bytes.Length;
            slot.path = path;
            slot.temporary = temporary;
            Commit();
            return true;
        }
    }

    /// <summary>False once the writer is closing: the store writes the change itself.</summary>
    internal bool Queue(KeyValueStore store, in StoreChange change)
    {
        lock (gate)
        {
            if (stopping) return false;
            ref var slot = ref TakeSlot();
            slot.store = store;
            slot.change = change;
            Commit();
            return true;
        }
    }

    /// <summary>Waits until every write queued so far has been done (or refused and kept).</summary>
    public void Drain()
    {
        lock (gate)
        {
            while (queued > 0 && !stopped) Monitor.Wait(gate);
        }
    }

    /// <summary>
    /// Does every queued write, stops the thread, tries refused files once more for up to a second, and names
    /// in one log line the files that still could not be written.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread.Join();

        long deadline = Stopwatch.GetTimestamp() + (long)(exitFileWait.TotalSeconds * Stopwatch.Frequency);
        while (pendingFiles.Count > 0 && !RetryPendingFiles() && Stopwatch.GetTimestamp() < deadline) Thread.Sleep(20);
        if (pendingFiles.Count == 0) return;
        var names = pendingFiles.Keys.Order(StringComparer.Ordinal).Select(p => $"'{p}'");
        string reason = pendingFiles.Values.First().reason;
        Log.Error($"Could not save {pendingFiles.Count.ToString(CultureInfo.InvariantCulture)} file(s) before closing ({reason}): {string.Join(", ", names)}; that progress is lost.");
    }

    ref Request TakeSlot()
    {
        // Waiting keeps the order; a disk this far behind is rare enough that a frame may pay for it.
        while (queued == capacity) Monitor.Wait(gate);
        return ref queue[(first + queued) % capacity];
    }

    /// <summary>
    /// Room for <paramref name="length"/> bytes in one piece of the ring, waiting for the writer to free some
    /// when there is none; returns how much of the ring the file holds (with the end it skipped to start again
    /// at the beginning).
    /// </summary>
    int Reserve(int length, out int offset)
    {
        while (true)
        {
            if (ringUsed == 0) ringStart = 0;
            if (length > ring.Length)
            {
                if (ringUsed == 0) ring = new byte[Math.Max(length, ring.Length * 2)];
                else Monitor.Wait(gate);
                continue;
            }
            int end = (ringStart + ringUsed) % ring.Length;
            // The bytes in use run past the end of the ring and on from its beginning: the free room lies between.
            bool wrapped = ringUsed > 0 && end <= ringStart;
            int skipped = !wrapped && end + length > ring.Length ? ring.Length - end : 0;
            bool fits = wrapped ? end + length <= ringStart : ring.Length - ringUsed >= skipped + length;
            if (fits)
            {
                offset = skipped > 0 ? 0 : end;
                ringUsed += skipped + length;
                return skipped + length;
            }
            Monitor.Wait(gate);
        }
    }

    void Commit()
    {
        queued++;
        Monitor.PulseAll(gate);
    }

    void Run()
    {
        while (true)
        {
            int index;
            bool joinsTheNext;
            lock (gate)
            {
                bool retryDue = false;
                while (queued == 0 && !stopping && !retryDue)
                {
                    if (pendingFileCount == 0) Monitor.Wait(gate);
                    else retryDue = !Monitor.Wait(gate, retryMilliseconds);
                }
                if (queued == 0 && stopping) break;
                index = queued == 0 ? -1 : first;
                // A slot stays as the frame made it until it is done, so the next one may be looked at here.
                joinsTheNext = queued > 1 && Joins(queue[first], queue[(first + 1) % capacity]);
            }

            if (index < 0)
            {
                RetryPendingFiles();
                continue;
            }

            Perform(ref queue[index], joinsTheNext);
            lock (gate)
            {
                if (queue[index].bytes != null)
                {
                    ringStart = (ringStart + queue[index].reserved) % ring.Length;
                    ringUsed -= queue[index].reserved;
                }
                queue[index].bytes = null;
                queue[index].path = null;
                queue[index].temporary = null;
                queue[index].store = null;
                first = (first + 1) % capacity;
                queued--;
                Monitor.PulseAll(gate);
            }
        }

        lock (gate)
        {
            stopped = true;
            Monitor.PulseAll(gate);
        }
    }

    static bool Joins(in Request request, in Request next) => request.store != null
        ? ReferenceEquals(request.store, next.store) && request.change.kind != StoreChangeKind.Flush
        : next.store == null && string.Equals(request.path, next.path, StringComparison.Ordinal);

    void Perform(ref Request request, bool joinsTheNext)
    {
        if (request.store is { } store)
        {
            try
            {
                side.ApplyStoreChange(store, request.change, joinsTheNext);
            }
            catch (Exception exception)
            {
                // The store marks a change pending before it writes it: the change is kept and tried again.
                Log.Error($"The key-value store '{store.path}' failed while writing ({exception.GetType().Name}: {exception.Message}); the change is kept in memory.");
            }
            return;
        }

        // The next write replaces the same file whole: this one's bytes would never be read.
        if (joinsTheNext) return;
        WriteFile(request.path!, request.temporary!, request.bytes.AsSpan(request.offset, request.length));
    }

    /// <summary>Writes one file; a refusal keeps its bytes for a later try and is reported once per outage.</summary>
    bool WriteFile(string path, string temporary, ReadOnlySpan<byte> bytes)
    {
        pendingFiles.TryGetValue(path, out var pending);
        try
        {
            side.ReplaceFile(path, temporary, bytes);
        }
        catch (Exception exception)
        {
            TemporaryFiles.DeleteQuietly(temporary);
            if (pending == null)
            {
                pending = new PendingFile(temporary);
                pendingFiles[path] = pending;
                Log.Error($"The save file '{path}' was not written ({exception.Message}); the previous file is kept, and the new one is written when the disk takes it again.");
            }
            pending.Keep(bytes, exception.Message);
            pendingFileCount = pendingFiles.Count;
            return false;
        }

        if (pending != null)
        {
            // Said before it is counted written, so whoever sees nothing pending also finds the line.
            Log.Info($"The save file '{path}' is saved again.");
            pendingFiles.Remove(path);
            pendingFileCount = pendingFiles.Count;
        }
        return true;
    }

    /// <summary>True when no refused file is left.</summary>
    bool RetryPendingFiles()
    {
        if (pendingFiles.Count == 0) return true;
        foreach (var (path, pending) in pendingFiles.ToArray())
        {
            WriteFile(path, pending.temporary, pending.bytes.AsSpan(0, pending.length));
        }
        return pendingFiles.Count == 0;
    }

    struct Request
    {
        public string? path;
        public string? temporary;
        // The ring the bytes are in, where, how many, and how much of the ring they hold.
        public byte[]? bytes;
        public int offset;
        public int length;
        public int reserved;
        public KeyValueStore? store;
        public StoreChange change;
    }

    /// <summary>The newest bytes of a file the disk refused, and why.</summary>
    sealed class PendingFile(string temporary)
    {
        public readonly string temporary = temporary;
        public byte[] bytes = [];
        public int length;
        public string reason = "";

        public void Keep(ReadOnlySpan<byte> text, string why)
        {
            if (bytes.Length < text.Length) bytes = new byte[text.Length];
            text.CopyTo(bytes);
            length = text.Length;
            reason = why;
        }
    }
}
