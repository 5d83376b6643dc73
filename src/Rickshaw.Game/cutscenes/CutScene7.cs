using System.Collections;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// No phone to answer: the driver stops and the conversation runs as soon as the scene begins.
/// <see cref="OnAcceptCall"/> silences the sound and runs the conversation once more each time.
/// </summary>
public sealed class CutScene7 : Component
{
    public SceneObject Driver = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;
    public SceneObject fadeInOut = null!;
    public AudioSource audiosource = null!;

    protected override void OnStart() => Time.TimeScale = PhoneCall.TimeScale;

    public void StartAnim()
    {
        Engine.Log.Info(AttendLine);
        Driver.Anim().SetBool(Stop, true);
        Driver.Mover().Pause(0);
        StartSequence(ReceiveWait());
    }

    public void OnAcceptCall()
    {
        audiosource.Stop();
        StartSequence(ReceiveWait());
    }

    private IEnumerator ReceiveWait()
    {
        yield return Wait.Seconds(4);
        PassangerText.SetActive(true);
        yield return Wait.Seconds(10);
        DriverText.SetActive(true);
        yield return Wait.Seconds(8);
        PassangerText.SetActive(false);
        DriverText.SetActive(false);
        yield return Wait.Seconds(2);
        yield return Wait.Seconds(4);
        fadeInOut.SetActive(true);
        // Outside a level (the story reel) there is no level controller: the fade alone leads on.
        GameManager.instance?.ActiveControls(1);
    }
}
