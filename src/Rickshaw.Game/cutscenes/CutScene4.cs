using System.Collections;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// The conversation alone, on the scene's own shot: the phone rings, the two sides talk, and the
/// driver sets off along their path. Answering does not silence the ring.
/// </summary>
public sealed class CutScene4 : Component
{
    public SceneObject Driver = null!;
    public SceneObject CallButton = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;
    public SceneObject fadeInOut = null!;
    public AudioSource audiosource = null!;

    protected override void OnStart() => Time.TimeScale = PhoneCall.TimeScale;

    public void StartAnim() => StartSequence(AttendWait());

    public void OnAcceptCall()
    {
        CallButton.SetActive(false);
        StartSequence(ReceiveWait());
    }

    private IEnumerator AttendWait()
    {
        yield return Wait.Seconds(7);
        CallButton.SetActive(true);
        Engine.Log.Info(AttendLine);
        audiosource.Play();
    }

    private IEnumerator ReceiveWait()
    {
        yield return Wait.Seconds(1);
        PassangerText.SetActive(true);
        yield return Wait.Seconds(10);
        DriverText.SetActive(true);
        yield return Wait.Seconds(7);
        PassangerText.SetActive(false);
        DriverText.SetActive(false);
        yield return Wait.Seconds(2);
        Driver.SetOffInASecond();
        yield return Wait.Seconds(4);
        fadeInOut.SetActive(true);
        // Outside a level (the story reel) there is no level controller: the fade alone leads on.
        GameManager.instance?.ActiveControls(1);
    }
}
