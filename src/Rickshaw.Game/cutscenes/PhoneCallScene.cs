using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// What every phone-call scene does, with each call's own timings and gestures as data: the call
/// plays <see cref="Opening"/> from <see cref="StartAnim"/> (up to the ring, or the talk itself
/// when nothing rings), and <see cref="Answer"/> from <see cref="OnAcceptCall"/> (the talk, the
/// hang-up and the hand-over to the level). The steps up to the first wait happen in the call
/// that starts them, so a call that rings at once can be answered in the same frame.
/// </summary>
public abstract class PhoneCallScene : Component
{
    public SceneObject fadeInOut = null!;
    public AudioSource audiosource = null!;

    /// <summary>The steps from the call's start: to the ring, or the talk where nothing rings.</summary>
    protected abstract IReadOnlyList<CallStep> Opening { get; }

    /// <summary>The steps from the answer to the hand-over.</summary>
    protected abstract IReadOnlyList<CallStep> Answer { get; }

    // A call's objects are its public fields, each named for the part it plays (its Driver plays
    // CallPart.Driver), found once per call type: a new call declares its fields and its steps.
    private static readonly ConcurrentDictionary<Type, FieldInfo?[]> Casts = new();

    /// <summary>The object of this scene that plays <paramref name="part"/>.</summary>
    private SceneObject Cast(CallPart part) =>
        Casts.GetOrAdd(GetType(), FieldsPlaying)[(int)part] is { } field
            ? (SceneObject)field.GetValue(this)!
            : throw new InvalidOperationException($"{GetType().Name} has no {part}");

    /// <summary>For each part, the call type's object field of that name, if it has one.</summary>
    private static FieldInfo?[] FieldsPlaying(Type call)
    {
        var fields = new FieldInfo?[Enum.GetValues<CallPart>().Length];
        foreach (var part in Enum.GetValues<CallPart>())
            if (call.GetField(part.ToString(), BindingFlags.Public | BindingFlags.Instance) is { } field && field.FieldType == typeof(SceneObject))
                fields[(int)part] = field;
        return fields;
    }

    protected override void OnStart() => Time.TimeScale = PhoneCall.TimeScale;

    public void StartAnim() => Play(Opening);

    public void OnAcceptCall() => Play(Answer);

    /// <summary>Asked for when the player steps back before the call's first line (the story reel
    /// goes back to the call before); nothing happens without it.</summary>
    public Action? BackPastFirstLine;

    // The playback that shows the lines, which Enter and the back key steer.
    private Playback? _talk;

    /// <summary>One run through a list of steps: the step it is at, and whether the player asked
    /// to cut the current wait short or to wait it again from the start.</summary>
    private sealed class Playback(IReadOnlyList<CallStep> steps)
    {
        public readonly IReadOnlyList<CallStep> Steps = steps;
        public int Next;
        public bool CutShort;
        public bool WaitAgain;
        /// <summary>The step that showed the line now up, or -1.</summary>
        public int Line = -1;
    }

    /// <summary>Does the steps up to the first wait now, and the rest as a timed sequence.</summary>
    protected void Play(IReadOnlyList<CallStep> steps)
    {
        var playback = new Playback(steps);
        DoUntilWait(playback);
        if (playback.Next >= steps.Count) return;
        _talk = playback;
        StartSequence(Run(playback));
    }

    private void DoUntilWait(Playback p)
    {
        for (; p.Next < p.Steps.Count && p.Steps[p.Next].Action != CallAction.Wait; p.Next++)
        {
            var step = p.Steps[p.Next];
            Do(step);
            if (IsLine(step.Part)) p.Line = step.Action == CallAction.Show ? p.Next : -1;
        }
    }

    private IEnumerator Run(Playback p)
    {
        while (p.Next < p.Steps.Count)
        {
            // A wait ends in the first frame its time is up, as a timed wait of the sequences does.
            var until = Time.GameSeconds + p.Steps[p.Next].Value;
            p.CutShort = p.WaitAgain = false;
            yield return null;
            while (Time.GameSeconds < until - 1e-9 && !p.CutShort)
            {
                if (p.WaitAgain)
                {
                    until = Time.GameSeconds + p.Steps[p.Next].Value;
                    p.WaitAgain = false;
                }
                yield return null;
            }
            p.Next++;
            DoUntilWait(p);
        }
    }

    private static bool IsLine(CallPart part) => part is CallPart.PassangerText or CallPart.DriverText;

    // Enter moves on from the line up now; the back key shows the line before it again (before the
    // first line, the call before). A paused game leaves the call alone.
    protected override void EachFrame()
    {
        if (Time.TimeScale <= 0) return;
        var input = Engine.Input;
        if (input.GetButtonDown(InputNames.Confirm)) MoveOn();
        else if (input.GetButtonDown(InputNames.MenuLeft)) StepBack();
    }

    /// <summary>Cuts short the wait after the line now up: the next step comes at once.</summary>
    public void MoveOn()
    {
        if (_talk is { Line: >= 0 } p && p.Next < p.Steps.Count) p.CutShort = true;
    }

    /// <summary>Shows the line before the one now up again, typed afresh, and waits its time again;
    /// before the first line has come, asks for the call before.</summary>
    public void StepBack()
    {
        var p = _talk;
        if (p is null || p.Line < 0)
        {
            // Before the talk's first line; once the lines are over, there is nothing to go back to.
            if (p is null || p.Next <= FirstLine(p.Steps)) BackPastFirstLine?.Invoke();
            return;
        }
        var earlier = -1;
        for (var i = p.Line - 1; i >= 0; i--)
            if (p.Steps[i] is { Action: CallAction.Show } step && IsLine(step.Part)) { earlier = i; break; }
        if (earlier < 0)
        {
            BackPastFirstLine?.Invoke();
            return;
        }
        Cast(p.Steps[p.Line].Part).SetActive(false);
        var line = Cast(p.Steps[earlier].Part);
        // Shown again, the line types itself out again.
        line.SetActive(false);
        line.SetActive(true);
        p.Line = earlier;
        p.Next = NextWait(p.Steps, earlier);
        p.WaitAgain = true;
    }

    private static int FirstLine(IReadOnlyList<CallStep> steps)
    {
        for (var i = 0; i < steps.Count; i++)
            if (steps[i] is { Action: CallAction.Show } step && IsLine(step.Part)) return i;
        return steps.Count;
    }

    private static int NextWait(IReadOnlyList<CallStep> steps, int from)
    {
        var i = from;
        while (i < steps.Count && steps[i].Action != CallAction.Wait) i++;
        return i;
    }

    private void Do(CallStep step)
    {
        switch (step.Action)
        {
            case CallAction.Show: Cast(step.Part).SetActive(true); break;
            case CallAction.Hide: Cast(step.Part).SetActive(false); break;
            case CallAction.SetInteger: Cast(step.Part).Anim().SetInteger(step.Parameter, (int)step.Value); break;
            case CallAction.SetBool: Cast(step.Part).Anim().SetBool(step.Parameter, step.Value != 0); break;
            case CallAction.SetFloat: Cast(step.Part).Anim().SetFloat(step.Parameter, step.Value); break;
            case CallAction.PausePath: Cast(step.Part).Mover().Pause(step.Value); break;
            case CallAction.StartPath: Cast(step.Part).Mover().StartMoving(); break;
            case CallAction.SetOff: Cast(step.Part).SetOffInASecond(); break;
            case CallAction.Ring: audiosource.Play(); break;
            case CallAction.SilenceRing: audiosource.Stop(); break;
            case CallAction.LogAttend: Engine.Log.Info(PhoneCall.AttendLine); break;
            case CallAction.HandOver:
                fadeInOut.SetActive(true);
                // Outside a level (the story reel) there is no level controller: the fade alone leads on.
                GameManager.instance?.ActiveControls(1);
                break;
            default: throw new InvalidOperationException($"{step.Action} is not a step a call can do");
        }
    }
}
