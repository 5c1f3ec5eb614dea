namespace Kadrel.Engine.Storage;

/// <summary>
/// Writes small files through <see cref="AtomicFile"/> on a thread of its own, so a frame never
/// waits for the disk: a flushed write takes about a millisecond, and now and then more than ten.
/// The bytes are copied when they are handed over, so the file gets the state of that moment; the
/// copy allocates nothing once each file's buffer has grown to its size. Writes made on the
/// caller's thread with <see cref="Write"/> keep their order with the queued ones: a queued write
/// not yet begun is dropped (the caller's is newer), one under way is finished first.
/// </summary>
public sealed class BackgroundFileWriter
{
    // Held for every write to disk, so one file is written at a time, in the order taken.
    private readonly object diskLock = new();

    // Guards everything below; never held while the disk is written.
    private readonly object slotsLock = new();
    private readonly List<Slot> slots = [];
    private readonly Action<string, Exception> onFailure;
    private byte[] writeBuffer = new byte[1024];
    private int waitingCount;
    private bool writing;
    private bool threadStarted;

    /// <param name="onFailure">Told of a queued write the disk refused (on the writer's thread): the path and the error. The file keeps its previous contents.</param>
    public BackgroundFileWriter(Action<string, Exception> onFailure)
    {
        ArgumentNullException.ThrowIfNull(onFailure);
        this.onFailure = onFailure;
    }

    /// <summary>
    /// Writes <paramref name="contents"/> now, on this thread, after the queued write of the file
    /// that is under way if there is one, and drops one that has not begun. Throws what
    /// <see cref="AtomicFile.Write"/> throws; the file then keeps its previous contents.
    /// </summary>
    public void Write(string path, ReadOnlySpan<byte> contents)
    {
        lock (diskLock)
        {
            lock (slotsLock)
            {
                DropWaiting(SlotFor(path));
            }

            AtomicFile.Write(path, contents);
        }
    }

    /// <summary>
    /// Copies <paramref name="contents"/> to be written to <paramref name="path"/> on the writer's
    /// thread, in place of bytes of the file still waiting there.
    /// </summary>
    public void WriteLater(string path, ReadOnlySpan<byte> contents)
    {
        lock (slotsLock)
        {
            var slot = SlotFor(path);
            slot.Keep(contents);
            if (!slot.Waiting)
            {
                slot.Waiting = true;
                waitingCount++;
            }

            Monitor.PulseAll(slotsLock);
            if (!threadStarted)
            {
                // Started by the first write it has to do and kept, waiting, for the rest of the run.
                // A background thread: a write cut off by the process's end leaves the old file whole.
                threadStarted = true;
                new Thread(Run) { IsBackground = true, Name = "Kadrel file writer" }.Start();
            }
        }
    }

    /// <summary>Blocks until every queued write has reached the disk (or failed).</summary>
    public void WaitForWrites()
    {
        lock (slotsLock)
        {
            while (waitingCount > 0 || writing)
            {
                Monitor.Wait(slotsLock);
            }
        }
    }

    private void Run()
    {
        while (true)
        {
            lock (slotsLock)
            {
                while (waitingCount == 0)
                {
                    Monitor.Wait(slotsLock);
                }
            }

            lock (diskLock)
            {
                Slot? slot;
                int length;
                lock (slotsLock)
                {
                    // None when a write on the caller's thread has taken its place meanwhile.
                    slot = NextWaiting();
                    if (slot is null)
                    {
                        continue;
                    }

                    DropWaiting(slot);
                    length = slot.Contents.Length;
                    if (writeBuffer.Length < length)
                    {
                        writeBuffer = new byte[Math.Max(length, writeBuffer.Length * 2)];
                    }

                    slot.Contents.CopyTo(writeBuffer);
                    writing = true;
                }

                WriteOut(slot, length);
            }
        }
    }

    private void WriteOut(Slot slot, int length)
    {
        Exception? error = null;
        try
        {
            // The folder may have gone while the game ran; a write on the caller's thread makes it again too.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(slot.FilePath))!);
            AtomicFile.Write(slot.FilePath, writeBuffer.AsSpan(0, length));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex;
        }

        // Told before the write counts as done, so whoever waits for the writes hears of it first.
        if (error is not null)
        {
            onFailure(slot.FilePath, error);
        }

        lock (slotsLock)
        {
            writing = false;
            Monitor.PulseAll(slotsLock);
        }
    }

    private void DropWaiting(Slot slot)
    {
        if (slot.Waiting)
        {
            slot.Waiting = false;
            waitingCount--;
            Monitor.PulseAll(slotsLock);
        }
    }

    private Slot? NextWaiting()
    {
        foreach (var slot in slots)
        {
            if (slot.Waiting)
            {
                return slot;
            }
        }

        return null;
    }

    private Slot SlotFor(string path)
    {
        foreach (var slot in slots)
        {
            if (string.Equals(slot.FilePath, path, StringComparison.Ordinal))
            {
                return slot;
            }
        }

        var added = new Slot(path);
        slots.Add(added);
        return added;
    }

    /// <summary>One file and the bytes of its latest write, waiting or done.</summary>
    private sealed class Slot(string path)
    {
        private byte[] buffer = new byte[256];
        private int length;

        public string FilePath { get; } = path;

        public bool Waiting { get; set; }

        public ReadOnlySpan<byte> Contents => buffer.AsSpan(0, length);

        public void Keep(ReadOnlySpan<byte> contents)
        {
            if (buffer.Length < contents.Length)
            {
                buffer = new byte[Math.Max(contents.Length, buffer.Length * 2)];
            }

            contents.CopyTo(buffer);
            length = contents.Length;
        }
    }
}
