using System.Buffers;

namespace Rickshaw.Platform.Storage;

/// <summary>
/// Writes a file's content on a thread of its own, so the game's frame never waits for the disk
/// (a flushed save takes half a millisecond on a quiet disk and tens on a busy one). One write
/// at a time, in the order handed over; content handed over while a write is on the disk
/// replaces whatever else was waiting, since only the newest content matters and an older one
/// must never land after it. Handing over takes no lock the worker may hold: the content swaps
/// in atomically, and the worker is woken only if that needs no wait.
/// </summary>
internal sealed class SaveWorker : IDisposable
{
    // A wake-up missed (the worker held the gate just then) costs at most this long a delay.
    private const int RecheckMilliseconds = 50;

    private readonly object _gate = new();
    private readonly Action<ReadOnlyMemory<byte>> _write;
    private readonly Thread _thread;
    private ArrayBufferWriter<byte>? _waiting, _spare;
    private volatile bool _busy, _stopping;

    /// <param name="write">Puts the content on the disk; runs on the worker's thread.</param>
    public SaveWorker(string name, Action<ReadOnlyMemory<byte>> write)
    {
        _write = write;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public void Queue(ReadOnlySpan<byte> content)
    {
        var buffer = Interlocked.Exchange(ref _spare, null) ?? new ArrayBufferWriter<byte>();
        buffer.ResetWrittenCount();
        buffer.Write(content);
        var replaced = Interlocked.Exchange(ref _waiting, buffer);
        if (replaced is not null) Interlocked.CompareExchange(ref _spare, replaced, null);
        if (!Monitor.TryEnter(_gate)) return;
        Monitor.PulseAll(_gate);
        Monitor.Exit(_gate);
    }

    /// <summary>Returns once everything handed over is on the disk (or has failed there).</summary>
    public void Flush()
    {
        lock (_gate)
            while (Volatile.Read(ref _waiting) is not null || _busy) Monitor.Wait(_gate, RecheckMilliseconds);
    }

    private void Run()
    {
        while (true)
        {
            // Busy from before the content is taken, so a flush never sees neither.
            _busy = true;
            var next = Interlocked.Exchange(ref _waiting, null);
            if (next is null)
            {
                _busy = false;
                if (_stopping) return;
                lock (_gate)
                {
                    Monitor.PulseAll(_gate);
                    if (Volatile.Read(ref _waiting) is null && !_stopping) Monitor.Wait(_gate, RecheckMilliseconds);
                }
                continue;
            }
            try
            {
                _write(next.WrittenMemory);
            }
            finally
            {
                Interlocked.CompareExchange(ref _spare, next, null);
            }
        }
    }

    /// <summary>Writes what is waiting, then ends the thread.</summary>
    public void Dispose()
    {
        _stopping = true;
        lock (_gate) Monitor.PulseAll(_gate);
        _thread.Join();
    }
}
