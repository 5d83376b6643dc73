using System.Collections;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;

namespace Rickshaw.Platform.Animation;

/// <summary>
/// The events of an object's animation clip, without the clip: calls set up by the scene at
/// given game seconds after each time the object is shown. Hiding the object ends the clip, so
/// the calls still to come do not run; showing it again plays the clip from its start.
/// </summary>
public sealed class AnimationEvents : Component
{
    private readonly List<(float At, Action Call)> _cues = new();

    /// <summary>Adds a call at <paramref name="seconds"/> into the clip; cues run in time order,
    /// those at the same time in the order they were added.</summary>
    public AnimationEvents At(float seconds, Action call)
    {
        var index = _cues.FindLastIndex(c => c.At <= seconds) + 1;
        _cues.Insert(index, (seconds, call));
        return this;
    }

    protected internal override void OnActivate()
    {
        if (_cues.Count > 0) StartSequence(Play());
    }

    private IEnumerator Play()
    {
        var clock = 0f;
        foreach (var (at, call) in _cues)
        {
            if (at > clock)
            {
                yield return Wait.Seconds(at - clock);
                clock = at;
            }
            call();
        }
    }
}
