using System.Collections;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Timing;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>A call that is already ringing as the scene begins: it can be answered at once.</summary>
public sealed class CutScene5 : Component
{
    /// <summary>Kept for the scene's wiring; no step of this call moves the driver.</summary>
    public SceneObject Driver = null!;
    public SceneObject CallButton = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;
    public SceneObject fadeInOut = null!;
    public AudioSource audiosource = null!;

    protected override void OnStart() => Time.TimeScale = PhoneCall.TimeScale;

    public void StartAnim()
    {
        CallButton.SetActive(true);
        Engine.Log.Info(AttendLine);
        audiosource.Play();
    }

    public void OnAcceptCall()
    {
        CallButton.SetActive(false);
        audiosource.Stop();
        StartSequence(ReceiveWait());
    }

    private IEnumerator ReceiveWait()
    {
        yield return Wait.Seconds(1);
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
