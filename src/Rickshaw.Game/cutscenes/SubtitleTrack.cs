using System.Collections;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// Shows a conversation on one label, a line at a time, from each activation of its object: a
/// long call reads as people talking rather than as one caption left on screen. The last line
/// stays until the object is hidden.
/// </summary>
public sealed class SubtitleTrack : Component
{
    public TextLabel Label = null!;
    public List<(string Text, float Seconds)> Lines = new();

    protected override void OnActivate() => StartSequence(Play());

    private IEnumerator Play()
    {
        foreach (var (text, seconds) in Lines)
        {
            Label.Text = text;
            yield return Wait.Seconds(seconds);
        }
    }
}
