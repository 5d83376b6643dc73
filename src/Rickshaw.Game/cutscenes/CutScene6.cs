using System.Collections;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// The driver waits at the kerb while one passenger walks up; another, on the phone elsewhere,
/// calls. Answering does not silence the ring.
/// </summary>
public sealed class CutScene6 : Component
{
    // The walker's pace: an unhurried stroll.
    private const float StrollPace = 0.2f;

    public SceneObject Driver = null!;
    /// <summary>The passenger who walks up.</summary>
    public SceneObject Passanger = null!;
    /// <summary>The passenger on the phone.</summary>
    public SceneObject Passanger1 = null!;
    public SceneObject PassangerCamera = null!;
    public SceneObject CallButton = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;
    public SceneObject fadeInOut = null!;
    public AudioSource audiosource = null!;

    protected override void OnStart() => Time.TimeScale = PhoneCall.TimeScale;

    public void StartAnim()
    {
        Driver.Mover().Pause(0);
        Driver.Anim().SetBool(Stop, true);
        Passanger.Mover().StartMoving();
        Passanger.Anim().SetFloat(Vertical, StrollPace);
        StartSequence(AttendWait());
    }

    public void OnAcceptCall()
    {
        CallButton.SetActive(false);
        Passanger1.Anim().SetBool(Talking, true);
        StartSequence(ReceiveWait());
    }

    private IEnumerator AttendWait()
    {
        yield return Wait.Seconds(2);
        PassangerCamera.SetActive(true);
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
        Passanger1.Anim().SetBool(Talking, false);
        yield return Wait.Seconds(7);
        PassangerCamera.SetActive(false);
        PassangerText.SetActive(false);
        DriverText.SetActive(false);
        yield return Wait.Seconds(2);
        yield return Wait.Seconds(4);
        fadeInOut.SetActive(true);
        // Outside a level (the story reel) there is no level controller: the fade alone leads on.
        GameManager.instance?.ActiveControls(1);
    }
}
