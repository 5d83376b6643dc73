using System.Collections;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// The first phone call: a passenger rings the driver, shown on their own camera; the player
/// answers with the call button, both sides talk, the driver sets off and the fade hands over
/// to the level.
/// </summary>
public sealed class CutScene1 : Component
{
    public SceneObject Driver = null!;
    public SceneObject Passanger = null!;
    /// <summary>The scene's first camera: left as the scene set it.</summary>
    public SceneObject FirstCamera = null!;
    public SceneObject PassangerCamera = null!;
    public SceneObject CallButton = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;
    public SceneObject fadeInOut = null!;
    public AudioSource audiosource = null!;

    protected override void OnStart() => Time.TimeScale = PhoneCall.TimeScale;

    public void StartAnim()
    {
        PassangerCamera.SetActive(true);
        StartSequence(AttendWait());
    }

    public void OnAcceptCall()
    {
        CallButton.SetActive(false);
        audiosource.Stop();
        Driver.Anim().SetInteger(State, Answering);
        Passanger.Anim().SetBool(Talking, true);
        StartSequence(ReceiveWait());
    }

    private IEnumerator AttendWait()
    {
        yield return Wait.Seconds(7);
        CallButton.SetActive(true);
        Driver.Anim().SetInteger(State, Ringing);
        audiosource.Play();
    }

    private IEnumerator ReceiveWait()
    {
        yield return Wait.Seconds(1);
        PassangerText.SetActive(true);
        yield return Wait.Seconds(10);
        DriverText.SetActive(true);
        yield return Wait.Seconds(7);
        Driver.Anim().SetInteger(State, HangingUp);
        Passanger.Anim().SetBool(Talking, false);
        yield return Wait.Seconds(4);
        PassangerCamera.SetActive(false);
        PassangerText.SetActive(false);
        DriverText.SetActive(false);
        yield return Wait.Seconds(2);
        Driver.Anim().SetInteger(State, SettingOff);
        Driver.Mover().Pause(1);
        yield return Wait.Seconds(6);
        fadeInOut.SetActive(true);
        // Outside a level (the story reel) there is no level controller: the fade alone leads on.
        GameManager.instance?.ActiveControls(1);
    }
}
