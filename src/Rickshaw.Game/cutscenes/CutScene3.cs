using System.Collections;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// A quicker call: the passenger is shown, the phone rings sooner, and the driver takes longer
/// to set off before the fade. Answering does not silence the ring: its clip runs out by itself.
/// </summary>
public sealed class CutScene3 : Component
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
        Driver.Anim().SetInteger(State, Answering);
        Passanger.Anim().SetBool(Talking, true);
        StartSequence(ReceiveWait());
    }

    private IEnumerator AttendWait()
    {
        yield return Wait.Seconds(4);
        CallButton.SetActive(true);
        audiosource.Play();
        Driver.Anim().SetInteger(State, Ringing);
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
        yield return Wait.Seconds(10);
        fadeInOut.SetActive(true);
        // Outside a level (the story reel) there is no level controller: the fade alone leads on.
        GameManager.instance?.ActiveControls(1);
    }
}
