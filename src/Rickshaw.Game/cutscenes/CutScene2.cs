using System.Collections;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// A passenger on the street phones for a rickshaw: the shot moves from the street to the caller
/// and the driver before the phone rings; after the call a rickshaw drives off down the street.
/// The scene can also have the passenger wave the driver down and the driver pull up beside them.
/// </summary>
public sealed class CutScene2 : Component
{
    public SceneObject Driver = null!;
    public SceneObject Passanger = null!;
    public SceneObject Riksha = null!;
    public SceneObject DefaultCamera = null!;
    public SceneObject DriverCamera = null!;
    public SceneObject PassangerCamera = null!;
    public SceneObject CallButton = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;
    public SceneObject fadeInOut = null!;
    public AudioSource audiosource = null!;

    protected override void OnStart() => Time.TimeScale = PhoneCall.TimeScale;

    public void StartAnim()
    {
        Passanger.Anim().SetInteger(Calling, 1);
        Passanger.Mover().Pause(0);
        Riksha.Anim().SetBool(Stop, true);
        StartSequence(AttendWait());
    }

    public void OnAcceptCall()
    {
        CallButton.SetActive(false);
        Driver.Anim().SetInteger(State, Answering);
        Passanger.Anim().SetInteger(Calling, 3);
        audiosource.Stop();
        StartSequence(ReceiveWait());
    }

    /// <summary>The passenger hails the driver: stops and raises a hand, and the driver sets off towards them.</summary>
    public void PassangerCall()
    {
        var passanger = Passanger.Anim();
        passanger.SetFloat(Vertical, 0);
        passanger.SetBool(HandCall, true);
        Passanger.Mover().Pause(0);
        Driver.SetOffInASecond();
    }

    /// <summary>The driver has come up to the passenger: the call can be taken.</summary>
    public void DriverArrive()
    {
        CallButton.SetActive(true);
        Driver.Mover().Pause(0);
        Driver.Anim().SetBool(Stop, true);
        Passanger.Anim().SetBool(HandCall, false);
    }

    private IEnumerator AttendWait()
    {
        yield return Wait.Seconds(4);
        DefaultCamera.SetActive(false);
        PassangerCamera.SetActive(true);
        yield return Wait.Seconds(2);
        Passanger.Anim().SetInteger(Calling, 2);
        yield return Wait.Seconds(5);
        DriverCamera.SetActive(true);
        yield return Wait.Seconds(3);
        CallButton.SetActive(true);
        audiosource.Play();
        Driver.Anim().SetInteger(State, Ringing);
    }

    private IEnumerator ReceiveWait()
    {
        yield return Wait.Seconds(3);
        PassangerText.SetActive(true);
        yield return Wait.Seconds(10);
        DriverText.SetActive(true);
        yield return Wait.Seconds(9);
        Driver.Anim().SetInteger(State, HangingUp);
        Passanger.Anim().SetInteger(Calling, 4);
        yield return Wait.Seconds(4);
        PassangerCamera.SetActive(false);
        PassangerText.SetActive(false);
        DriverText.SetActive(false);
        DriverCamera.SetActive(false);
        DefaultCamera.SetActive(true);
        DefaultCamera.Anim().SetBool(Call, true);
        Riksha.SetOffInASecond();
        Riksha.Anim().SetBool(Stop, false);
        yield return Wait.Seconds(15);
        fadeInOut.SetActive(true);
        // Outside a level (the story reel) there is no level controller: the fade alone leads on.
        GameManager.instance?.ActiveControls(1);
    }
}
