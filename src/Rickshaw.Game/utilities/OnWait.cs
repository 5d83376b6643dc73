using System.Collections;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Utilities;

/// <summary>
/// Fires its event a given time after <see cref="Call"/>: in real time by default, so it keeps
/// counting while the game is paused or sped up, or in game time. With <see cref="isSingle"/> a
/// call made while a wait is pending is refused; <see cref="CallCancel"/> drops every pending wait.
/// </summary>
public sealed class OnWait : Component
{
    public bool isUnscaled = true;
    public bool isSingle;
    public SceneEvent eventVestra = new();

    private bool isWait;

    /// <summary>Whether a wait is pending (the first wait to end clears it).</summary>
    public bool IsWaiting => isWait;

    /// <summary>Fires the event <paramref name="time"/> seconds from now. Ignored on an object that
    /// is not active in the scene, and, with <see cref="isSingle"/>, while a wait is pending.</summary>
    public void Call(float time)
    {
        if (!IsActive) return;
        if (isSingle && isWait) return;
        StartSequence(Wait(time));
    }

    public void CallCancel()
    {
        isWait = false;
        StopAllSequences();
    }

    private IEnumerator Wait(float time)
    {
        isWait = true;
        yield return isUnscaled ? Platform.Timing.Wait.RealSeconds(time) : Platform.Timing.Wait.Seconds(time);
        isWait = false;
        eventVestra.Invoke();
    }
}
