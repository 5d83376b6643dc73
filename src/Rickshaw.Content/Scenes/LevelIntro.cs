using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Scenes;

/// <summary>Level 0's opening in the gameplay scene: the driver on the rickshaw stand, the first
/// phone call, and the controls to skip it or pause.</summary>
internal static class LevelIntro
{
    // The opening shot holds this long before the call's own clip begins; with the call's seven
    // seconds before the ring, the phone rings as the level controller brings up its incoming call.
    private const float CallClipFrom = 25f;
    private const float WaitingArmsFrom = 12f;
    private const int ArmsFolded = 3;
    private const int CallerDialling = 1;

    /// <summary>Level 0's opening, the first phone call: the driver waiting on the stand, the
    /// passenger phoning from where the level will pick them up, the call's screen and a control
    /// to skip ahead to play.</summary>
    public static SceneObject Build(Scene scene, GameManager gm, Ui_Handler ui, ActorLooks looks, LevelLayout level, TownData town,
        CallScripts calls, VehicleDefinition standModel)
    {
        // On the sidewalk to the left of the lane the rickshaw will start in (left is -x, facing +z).
        var sidewalk = -(town.PavementOffset - town.LaneWidth / 2);
        var kerb = town.KerbHeight;
        var intro = CallStage.Frame(scene, null, "IntroCutScene", level.Spawn);
        var stand = new CallStage.RickshawStand(sidewalk, kerb);
        gm.driv = CallStage.Figure(scene, intro, looks.Driver, "IntroDriver", stand.Driver, CallStage.StandFacing);
        // His rickshaw waits at the kerb; the one the level places takes over when play begins.
        CallStage.ParkedRickshaw(scene, intro, standModel, stand.Rickshaw);
        // Setting off, he walks away up the pavement, out of the shot.
        var walk = CallStage.Path(gm.driv, intro, CallStage.WalkingSpeed,
            new Vector3(sidewalk + 0.4f, kerb, -7f), new Vector3(sidewalk + 0.4f, kerb, -46f));

        // The caller waits where the level will pick them up, dressed as the level's passenger, a
        // step along the kerb: clear of the lamp post there.
        var callerSpot = CallStage.Frame(scene, intro, "IntroCallerSpot", level.PassengerStart, new Vector3(CallStage.CallerStepAside, 0, 0));
        gm.pass = CallStage.Figure(scene, callerSpot, level.PassengerLook, "IntroPassenger", Vector3.Zero, 0);
        var callerCamera = CallStage.Shot(scene, callerSpot, "IntroPassengerCamera", CallStage.CallerEye, CallStage.CallerSubject, 1).Object;
        callerCamera.SetActive(false);

        // From the kerb a few steps off, at a passer-by's height: he fills the shot, the block behind him stays out of it.
        var eye = CallStage.Shot(scene, intro, "IntroCamera", stand.Eye, stand.Subject, 0).Object;

        var skip = Button(scene, intro, "SkipButton", "SKIP INTRO  [Space]", TopRight, new System.Numerics.Vector2(230, 54),
            TopRight, new System.Numerics.Vector2(-20, 20), Neutral, Rickshaw.Platform.Input.InputNames.Jump, gm.SkipScene, 22);
        gm.SkipButton = skip.Object;
        // The driving HUD's pause button is not on screen yet: a player reaching for Esc (or the
        // pad's start) in the opening gets the pause panel, and the way to the menu, here as well.
        Button(scene, intro, "IntroPauseButton", "PAUSE  [Esc]", TopRight, new System.Numerics.Vector2(170, 54),
            TopRight, new System.Numerics.Vector2(-270, 20), Neutral, Rickshaw.Platform.Input.InputNames.Pause, ui.GamePause, 22);

        var screen = CallUi.Build(scene, intro, calls, 0, ringLoops: true);
        // The story's tune runs under the call as it does under the story's reel; it goes with the
        // intro, and the town's takes over as play begins.
        var music = scene.CreateObject("IntroMusic", intro).AddComponent<AudioSource>();
        music.Clip = new AudioClip("story");
        music.Loop = true;
        music.Music = true;
        music.Volume = 0.4f;
        music.PlayOnActivate = true;
        gm.IntroMusic = music;
        var call = intro.AddComponent<CutScene1>();
        call.Driver = gm.driv;
        call.Passanger = gm.pass;
        call.FirstCamera = eye;
        call.PassangerCamera = callerCamera;
        call.CallButton = screen.CallButton;
        call.DriverText = screen.DriverText;
        call.PassangerText = screen.PassangerText;
        call.fadeInOut = screen.Fade;
        call.audiosource = screen.Ring;
        // The ringing phone is the level controller's incoming call; answering it answers the
        // cutscene's call and starts the controller's count down to play.
        gm.call = screen.Ringing;
        screen.Ringing.SetActive(false);
        screen.Answer.OnPress.Add(call.OnAcceptCall).Add(gm.Callattend).Add(() => screen.Ringing.SetActive(false));
        // The conversation's strip is a cutscene panel: the hand-over at the end hides it.
        gm.CutScenesPannels.Add(screen.Dialogue);

        intro.AddComponent<AnimationEvents>()
            .At(0, () =>
            {
                // Held on the stand until the call sends him off.
                walk.StartMoving();
                walk.Pause(0);
                screen.CaptionCard.Calling();
            })
            // A while into the wait he folds his arms.
            .At(WaitingArmsFrom, () => gm.driv.Anim().SetInteger(PhoneCall.State, ArmsFolded))
            .At(CallClipFrom, () =>
            {
                screen.Dialogue.SetActive(true);
                // The caller dials, phone in hand, until the driver picks up.
                gm.pass.Anim().SetInteger(PhoneCall.Calling, CallerDialling);
                call.StartAnim();
            });
        return intro;
    }
}
