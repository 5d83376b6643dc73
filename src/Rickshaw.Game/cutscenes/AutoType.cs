using System.Collections;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// Types the text label of its object out letter by letter, each time the object is shown: the
/// text the scene wrote into the label is taken, the label emptied, and the text typed back one
/// 16-bit unit a frame plus <see cref="letterPause"/> at a time. Each unit appends to whatever the
/// label holds by then, so a label changed from outside keeps the change. With a <see cref="sound"/>
/// and an audio source on the object, every typed unit clicks quietly.
/// </summary>
public class AutoType : Component
{
    public float letterPause = 0.2f;
    public AudioClip? sound;
    public string message = "";

    private TextLabel Label => GetComponent<TextLabel>() ?? throw new InvalidOperationException($"{Object.Name} has no text label to type");

    protected override void OnActivate()
    {
        var label = Label;
        message = label.Text;
        label.Text = "";
        StartSequence(TypeText());
    }

    private IEnumerator TypeText()
    {
        // Spaces are typed like letters but do not click: a click per letter reads as typing.
        var clicks = sound is null ? null : GetComponent<AudioSource>();
        foreach (var unit in message)
        {
            var label = Label;
            label.Text += unit;
            if (clicks is not null && !char.IsWhiteSpace(unit)) clicks.PlayOneShot(sound!);
            yield return null;
            yield return Wait.Seconds(letterPause);
        }
    }
}
