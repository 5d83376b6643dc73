using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Timing;

/// <summary>
/// Scheduled calls: one of a component's operations after N game seconds, and delayed destroys.
/// Independent of timed sequences, so stopping a component's sequences leaves these pending.
/// A call whose component's object has been destroyed, or whose scene has gone, does not run.
/// </summary>
public sealed class Scheduler
{
    private readonly Engine _engine;
    private readonly List<Entry> _pending = new();
    private Entry[] _iteration = new Entry[16];

    private readonly record struct Entry(double Due, Component? Owner, Action? Operation, SceneObject? ToDestroy);

    internal Scheduler(Engine engine) => _engine = engine;

    public int Count => _pending.Count;

    internal void Schedule(Component owner, Action operation, float seconds) =>
        _pending.Add(new Entry(_engine.Time.GameSeconds + Math.Max(0, seconds), owner, operation, null));

    internal void ScheduleDestroy(SceneObject target, float seconds) =>
        _pending.Add(new Entry(_engine.Time.GameSeconds + seconds, null, null, target));

    internal void Clear() => _pending.Clear();

    internal void Tick()
    {
        if (_pending.Count == 0) return;
        var now = _engine.Time.GameSeconds + 1e-9;
        var count = 0;
        if (_iteration.Length < _pending.Count) _iteration = new Entry[Math.Max(_pending.Count, _iteration.Length * 2)];
        // Take the due entries out first: a call may schedule more.
        for (var i = 0; i < _pending.Count;)
        {
            if (_pending[i].Due <= now)
            {
                _iteration[count++] = _pending[i];
                _pending.RemoveAt(i);
            }
            else i++;
        }
        for (var i = 0; i < count; i++)
        {
            var e = _iteration[i];
            _iteration[i] = default;
            if (e.ToDestroy is { } target)
            {
                target.Destroy();
                continue;
            }
            var owner = e.Owner!;
            if (owner.Object.Destroyed || !owner.Scene.IsLoaded) continue;
            try
            {
                e.Operation!();
            }
            catch (Exception ex)
            {
                _engine.ReportFailure(owner, "scheduled call", ex);
            }
        }
    }
}
