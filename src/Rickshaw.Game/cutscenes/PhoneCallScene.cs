using System.Collections;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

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

    /// <summary>The object of this scene that plays <paramref name="part"/>.</summary>
    protected abstract SceneObject Cast(CallPart part);

    protected InvalidOperationException NotInThisCall(CallPart part) => new($"{GetType().Name} has no {part}");

    protected override void OnStart() => Time.TimeScale = PhoneCall.TimeScale;

    public void StartAnim() => Play(Opening);

    public void OnAcceptCall() => Play(Answer);

    /// <summary>Does the steps up to the first wait now, and the rest as a timed sequence.</summary>
    protected void Play(IReadOnlyList<CallStep> steps)
    {
        var i = 0;
        for (; i < steps.Count && steps[i].Action != CallAction.Wait; i++) Do(steps[i]);
        if (i < steps.Count) StartSequence(Run(steps, i));
    }

    private IEnumerator Run(IReadOnlyList<CallStep> steps, int from)
    {
        for (var i = from; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Action == CallAction.Wait) yield return Wait.Seconds(step.Value);
            else Do(step);
        }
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
