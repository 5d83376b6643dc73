using System.Collections;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Timing;

/// <summary>A running timed sequence. <see cref="IsRunning"/> turns false when it ends, fails or is stopped.</summary>
public sealed class Sequence
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Routines = new();
    /// <summary>The wait yielded last, if it was timed, and when on its clock it is over.</summary>
    internal Wait? Waiting;
    internal double WaitingUntil;
    /// <summary>Every wait, one frame or timed, lasts at least until the next frame's resume.</summary>
    internal long NotBeforeFrame;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routines.Push(routine);
    }

    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Runs every component's timed sequences. A sequence is a C# iterator that yields
/// <see cref="Wait"/>s, null (one frame) or another iterator (run to its end first). The steps
/// between two waits run at once, in one frame; a wait never ends in the frame it began, so a
/// sequence that yields null resumes exactly once per frame.
/// </summary>
public sealed class SequenceRunner
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();
    private Sequence[] _iteration = new Sequence[16];

    internal SequenceRunner(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Sequence? Start(Component owner, IEnumerator routine)
    {
        if (!owner.IsActive)
        {
            _engine.Log.Warning($"{owner}: a sequence cannot start while the component is inactive");
            return null;
        }
        var sequence = new Sequence(owner, routine);
        _running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void StopAll(Component owner)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner != owner) continue;
            _running[i].IsRunning = false;
            _running.RemoveAt(i);
        }
    }

    internal void Clear()
    {
        foreach (var s in _running) s.IsRunning = false;
        _running.Clear();
    }

    /// <summary>Resumes every sequence whose wait is over. Sequences started during the tick wait for the next one.</summary>
    internal void Tick()
    {
        var count = _running.Count;
        if (_iteration.Length < count) _iteration = new Sequence[Math.Max(count, _iteration.Length * 2)];
        _running.CopyTo(_iteration);
        var time = _engine.Time;
        for (var i = 0; i < count; i++)
        {
            var s = _iteration[i];
            _iteration[i] = null!;
            if (!s.IsRunning || time.FrameCount < s.NotBeforeFrame) continue;
            if (s.Waiting is { } w && w.Clock(time) < s.WaitingUntil - 1e-9) continue;
            // Deactivation stops sequences as it happens; this catches an owner that was switched
            // off before it was ever active (during a build), so an inactive owner never runs one.
            if (!s.Owner.IsActive)
            {
                Finish(s);
                continue;
            }
            Advance(s);
        }
    }

    private void Advance(Sequence s)
    {
        s.Waiting = null;
        while (s.IsRunning)
        {
            var routine = s.Routines.Peek();
            bool more;
            try
            {
                more = routine.MoveNext();
            }
            catch (Exception e)
            {
                _engine.ReportFailure(s.Owner, "timed sequence", e);
                Finish(s);
                return;
            }
            if (!more)
            {
                s.Routines.Pop();
                if (s.Routines.Count == 0) { Finish(s); return; }
                continue;
            }
            switch (routine.Current)
            {
                case IEnumerator nested:
                    s.Routines.Push(nested);
                    continue;
                case Wait wait:
                    s.Waiting = wait;
                    s.WaitingUntil = wait.Clock(_engine.Time) + wait.Length;
                    break;
            }
            // null, or anything else yielded, waits one frame.
            s.NotBeforeFrame = _engine.Time.FrameCount + 1;
            return;
        }
    }

    private void Finish(Sequence s)
    {
        s.IsRunning = false;
        _running.Remove(s);
    }
}
