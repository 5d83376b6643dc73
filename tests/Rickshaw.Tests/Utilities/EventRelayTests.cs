/*
 * Checks small event relays by loading a scene, driving frames by hand and counting what fires.
 * OnAwake_ fires during the load, OnCall when called, OnCount when a step brings its number onto a
 * bound, and OnWait after a delay. Handlers that must catch something fired by the load are added
 * inside the Fixture callback; those for OnWait can be added afterwards. The wait tests share
 * Waiter, which turns seconds into frames of 0.05 s.
 */
using Rickshaw.Game.Utilities;
using Rickshaw.Platform.Scenes;
using Rickshaw.Tests.Platform;

namespace Rickshaw.Tests.Utilities;

public class EventRelayTests
{
    [Fact]
    public void OnAwake_fires_as_the_scene_loads_and_OnCall_on_every_call()
    {
        var fired = new List<string>();
        OnCall? call = null;
        _ = new Fixture((_, scene) =>
        {
            var o = scene.CreateObject("Relays");
            o.AddComponent<OnAwake_>().eventVestra.Add(() => fired.Add("awake"));
            call = o.AddComponent<OnCall>();
            call.eventVestra.Add(() => fired.Add("call"));
            o.SetActive(false); // a hidden object still loads
        });
        Assert.Equal(["awake"], fired);
        // The object is still switched off here, so this also shows that OnCall passes a call on
        // from a hidden object.
        call!.Call();
        call.Call();
        Assert.Equal(["awake", "call", "call"], fired);
    }

    /// <summary>
    /// Direction matters as well as the value: the lower bound fires on a step of zero or less, the
    /// upper on zero or more. In the third row 5 overshoots, -2 comes down onto 3 silently, and
    /// only the 0 that follows fires "max". With both bounds at 2, a step of 0 fires "min" alone.
    /// </summary>
    public static TheoryData<int, int, int, int[], string> CountCases => new()
    {
        // bounds, start, steps: what fired at each step ('-' nothing), the load's Add(0) first
        { 0, 3, 0, [1, 1, 1], "min - - max" },
        { 0, 3, 3, [-1, -1, -1], "max - - min" },
        { 0, 3, 0, [5, -2, 0], "min - - max" },
        { 0, 3, 1, [-3, 2, 0], "- - - min" }, // a step up onto the lower bound fires nothing
        { 2, 2, 2, [0, 1, -1], "min min - min" },
        { 0, 1, 0, [], "min" },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void OnCount_fires_a_bound_only_when_a_step_lands_exactly_on_it(int min, int max, int start, int[] steps, string expected)
    {
        var seen = new List<string>();
        var last = "";
        OnCount? count = null;
        _ = new Fixture((_, scene) =>
        {
            count = scene.CreateObject("Counter").AddComponent<OnCount>();
            count.valueMin = min;
            count.valueMax = max;
            count.valueCurrent = start;
            // Both handlers append to the same text, so a step that fired both bounds would read
            // "minmax" and fail the comparison.
            count.eventMin.Add(() => last += "min");
            count.eventMax.Add(() => last += "max");
        });
        seen.Add(last == "" ? "-" : last);
        foreach (var step in steps)
        {
            last = "";
            count!.Add(step);
            seen.Add(last == "" ? "-" : last);
        }
        Assert.Equal(expected, string.Join(" ", seen));
        // The value is not held within the bounds: steps beyond them count in full, as the 5 in
        // the third row does.
        Assert.Equal(start + steps.Sum(), count!.valueCurrent);
    }

    private sealed class Waiter
    {
        public readonly Fixture F;
        public readonly OnWait Wait;
        public readonly SceneObject Holder;
        public int Fired;

        public Waiter(bool unscaled = true, bool single = false)
        {
            OnWait? wait = null;
            SceneObject? holder = null;
            F = new Fixture((_, scene) =>
            {
                holder = scene.CreateObject("Holder");
                wait = scene.CreateObject("Waiter", holder).AddComponent<OnWait>();
                wait.isUnscaled = unscaled;
                wait.isSingle = single;
            }, 0.05f);
            Wait = wait!;
            Holder = holder!;
            Wait.eventVestra.Add(() => Fired++);
        }

        /// <summary>
        /// The quotient is rounded because it can come out just below a whole number, and a bare
        /// cast would then drop a frame. The 0.05 must match the frame length given to the Fixture
        /// above.
        /// </summary>
        public void Real(double seconds) => F.Host.RunFrames((int)Math.Round(seconds / 0.05));
    }

    [Fact]
    public void OnWait_single_refuses_a_call_while_pending_and_takes_one_after_the_event()
    {
        var w = new Waiter(single: true);
        w.Wait.Call(1);
        w.Real(0.5);
        w.Wait.Call(1);
        w.Real(0.45);
        Assert.Equal(0, w.Fired);
        w.Real(0.1);
        Assert.Equal(1, w.Fired);
        Assert.False(w.Wait.IsWaiting);
        w.Real(1);
        Assert.Equal(1, w.Fired); // the refused call never fires
        w.Wait.Call(0.5f);
        w.Real(0.6);
        Assert.Equal(2, w.Fired);
    }

    [Fact]
    public void OnWait_not_single_runs_waits_side_by_side_each_firing_once()
    {
        // The waits end at 1 s and 1.5 s; the checks fall at 1.05 s and 1.55 s, half a frame or
        // more clear of both.
        var w = new Waiter();
        w.Wait.Call(1);
        w.Real(0.5);
        w.Wait.Call(1);
        w.Real(0.55);
        Assert.Equal(1, w.Fired);
        Assert.False(w.Wait.IsWaiting); // the first to end clears the flag
        w.Real(0.5);
        Assert.Equal(2, w.Fired);
    }

    [Fact]
    public void OnWait_cancel_drops_every_pending_wait_and_a_single_one_takes_the_next_call()
    {
        var w = new Waiter(single: true);
        w.Wait.Call(1);
        w.Real(0.5);
        w.Wait.CallCancel();
        Assert.False(w.Wait.IsWaiting);
        w.Wait.Call(1);
        w.Real(0.95);
        Assert.Equal(0, w.Fired); // the cancelled wait would have fired at 1 s
        w.Real(0.1);
        Assert.Equal(1, w.Fired);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void OnWait_at_time_scale_0_counts_real_time_only_when_unscaled(bool unscaled, int fired)
    {
        var w = new Waiter(unscaled);
        w.F.Engine.Time.TimeScale = 0;
        w.Wait.Call(1);
        w.Real(1.5);
        Assert.Equal(fired, w.Fired);
        w.F.Engine.Time.TimeScale = 1;
        // Both rows end at one: the scaled wait only now gets its second, and the unscaled one,
        // already spent, must not fire again.
        w.Real(1.1);
        Assert.Equal(1, w.Fired);
    }

    [Fact]
    public void OnWait_call_on_an_object_under_a_hidden_parent_does_nothing()
    {
        var w = new Waiter();
        w.Holder.SetActive(false);
        // The wait's own object is still switched on; the hidden parent alone is enough for the
        // call to be dropped, not put off until the parent returns.
        w.Wait.Call(0.2f);
        w.Holder.SetActive(true);
        w.Real(1);
        Assert.Equal(0, w.Fired);
        Assert.False(w.Wait.IsWaiting);
        Assert.Empty(w.F.Errors);
    }
}
