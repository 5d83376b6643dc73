using System.Runtime.ExceptionServices;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// A thread of its own that runs one job at a time while the caller goes on with something else,
/// then waits for it. Handing a job over allocates nothing, so it can run every frame; a job that
/// throws throws again in the caller's <see cref="Wait"/>.
/// </summary>
internal sealed class WorkerThread : IDisposable
{
    private readonly SemaphoreSlim _start = new(0);
    // A semaphore rather than a reset event: the event makes its lock the first time a caller
    // really has to block, which can be a thousand frames in, as garbage in that frame.
    private readonly SemaphoreSlim _done = new(0);
    private readonly Thread _thread;
    private Action? _job;
    private Exception? _failure;
    private volatile bool _stopping;

    public WorkerThread(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Whether a job was handed over and not waited for yet.</summary>
    public bool Busy { get; private set; }

    /// <summary>Starts <paramref name="job"/> on the thread. Pass a delegate made once: making
    /// one from a method at each call would be garbage every frame.</summary>
    public void Start(Action job)
    {
        if (Busy) throw new InvalidOperationException("the worker is still running its last job");
        Busy = true;
        _job = job;
        _start.Release();
    }

    /// <summary>Waits for the job handed over last, if any.</summary>
    public void Wait()
    {
        if (!Busy) return;
        _done.Wait();
        Busy = false;
        if (_failure is { } failure)
        {
            _failure = null;
            ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }

    private void Run()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping) return;
            try
            {
                _job!();
            }
            catch (Exception e)
            {
                _failure = e;
            }
            finally
            {
                _done.Release();
            }
        }
    }

    /// <summary>Lets the last job finish (what it threw no longer matters) and ends the thread.</summary>
    public void Dispose()
    {
        if (Busy) _done.Wait();
        Busy = false;
        _stopping = true;
        _start.Release();
        _thread.Join();
        _start.Dispose();
        _done.Dispose();
    }
}
