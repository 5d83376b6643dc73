using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Game.Utilities;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using static Rickshaw.Content.Scenes.UiKit;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// The story reel "Story": the seven phone calls played one after the other, each a short scene
/// of its own in the town, wired as a scene editor would: a reel counter shows the first call as
/// the scene loads, each call's fade holds on black for a moment and hands on to the next (its
/// skip control does the same at once), and the count reaching seven, or the back control, opens
/// the menu.
/// </summary>
public static class StoryScene
{
    public const string Name = "Story";

    // The first moments of each call: its caption card comes up, and the call's own steps begin.
    private const float CallBeginsAt = 1.5f;
    // Real seconds the screen stays black between two calls.
    private const float HoldOnBlack = 1f;
    private static readonly Vector2 InsetSize = new(500, 330);

    public static void Build(Scene scene)
    {
        var town = Town.Build(scene);
        var levels = LevelLayouts.Load(town);
        var looks = ActorLooks.Load();
        var calls = CallScripts.Load();
        var catalog = VehicleCatalog.Load();
        var data = town.Plan.Data;
        var stage = new Stage(scene, levels, looks, calls, catalog, -(data.PavementOffset - data.LaneWidth / 2), data.KerbHeight);

        // Each call is built as the reel loads; one shown a second time (the player went back) is
        // built afresh, so it plays from its start as the first time.
        Func<SceneObject>[] builders = [stage.First, stage.Second, stage.Third, stage.Fourth, stage.Fifth, stage.Sixth, stage.Seventh];
        var reel = builders.Select(build => build()).ToArray();
        var shownBefore = new bool[reel.Length];

        var engine = scene.Engine;
        void ToMenu()
        {
            // The calls run the game at double speed; the menu must not start that way.
            engine.Time.TimeScale = 1;
            engine.Scenes.Load(GameSetup.MainMenuIndex);
        }
        var director = scene.CreateObject("StoryReel");
        Button(scene, Screen(scene, director, "ReelControls", Rgba.Clear).Object, "BackButton", "MENU  [Esc]",
            TopRight, new Vector2(170, 54), TopRight, new Vector2(-270, 20), Neutral, InputNames.Pause, ToMenu, 22);

        // Only one call shows at a time: the reel hides them all as it loads, and its counter,
        // which starts on its lower bound, shows the first.
        var hideAll = director.AddComponent<OnAwake_>();
        hideAll.eventVestra.Add(() =>
        {
            foreach (var call in reel) call.SetActive(false);
        });
        var played = director.AddComponent<OnCount>();
        played.valueMin = 0;
        played.valueMax = reel.Length;
        void Show(int i)
        {
            if (shownBefore[i])
            {
                reel[i].Destroy();
                reel[i] = builders[i]();
                // Hidden while it is wired, so its clip starts from its first cue as it shows.
                reel[i].SetActive(false);
                Wire(i);
            }
            shownBefore[i] = true;
            reel[i].SetActive(true);
        }
        played.eventMin.Add(() => Show(0));
        played.eventMax.Add(ToMenu);

        void Wire(int i)
        {
            var call = reel[i];
            var last = i + 1 == reel.Length;
            var onwards = call.AddComponent<OnCall>();
            onwards.eventVestra.Add(() => call.SetActive(false));
            if (!last) onwards.eventVestra.Add(() => Show(i + 1));
            onwards.eventVestra.Add(() => played.Add(1));

            Button(scene, call.FindChild("CallControls")!, "NextCallButton", last ? "FINISH  [Space]" : "NEXT CALL  [Space]",
                TopRight, new Vector2(230, 54), TopRight, new Vector2(-20, 20), Neutral, InputNames.Jump, onwards.Call, 22);
            // Back past a call's first line: the call before, from its start.
            if (i > 0)
                call.GetComponent<PhoneCallScene>()!.BackPastFirstLine = () =>
                {
                    call.SetActive(false);
                    played.valueCurrent--;
                    Show(i - 1);
                };

            // The fade's own clip: once black, a real second's hold, then on to the next call.
            var fade = call.FindChild("FadeInOut")!;
            var hold = fade.AddComponent<OnWait>();
            hold.isSingle = true;
            hold.eventVestra.Add(onwards.Call);
            fade.AddComponent<AnimationEvents>().At(0, () => hold.Call(HoldOnBlack));
        }
        for (var i = 0; i < reel.Length; i++) Wire(i);

        // A tune runs under the whole reel, the calls and the quiet between them alike.
        var music = director.AddComponent<AudioSource>();
        music.Clip = new AudioClip("story");
        music.Loop = true;
        music.Music = true;
        music.Volume = 0.4f;
        music.PlayOnActivate = true;
        ClickOnEveryButton(scene, director);
    }

    /// <summary>Builds the seven calls, each under its own object, at the places of the first seven levels.</summary>
    private sealed class Stage(Scene scene, IReadOnlyList<LevelLayout> levels, ActorLooks looks, CallScripts calls,
        VehicleCatalog catalog, float sidewalk, float kerb)
    {
        // Where the driver waits with his rickshaw beside a lane's start, and the shot of them there.
        private CallStage.RickshawStand RickshawStand => new(sidewalk, kerb);
        private Vector3 Stand => RickshawStand.Driver;
        private Vector3 StandSubject => RickshawStand.Subject;
        private Vector3 StandEye => RickshawStand.Eye;

        private SceneObject Holder(int call) => scene.CreateObject($"Call{call + 1}");

        /// <summary>The start of the call's lane, moved <paramref name="along"/> metres up it where the
        /// stand would have a lamp post in the shot.</summary>
        private SceneObject Lane(SceneObject holder, int call, float along = 0) =>
            CallStage.Frame(scene, holder, "Lane", levels[call].Spawn, new Vector3(0, 0, along));

        private SceneObject Spot(SceneObject holder, int call) =>
            CallStage.Frame(scene, holder, "CallerSpot", levels[call].PassengerStart, new Vector3(CallStage.CallerStepAside, 0, 0));

        private SceneObject Caller(SceneObject spot, ActorLook look) =>
            CallStage.Figure(scene, spot, look, "Caller", Vector3.Zero, 0);

        private SceneObject CallerCamera(SceneObject spot)
        {
            var shot = CallStage.Shot(scene, spot, "PassangerCamera", CallStage.CallerEye, CallStage.CallerSubject, 1).Object;
            shot.SetActive(false);
            return shot;
        }

        /// <summary>The driver's side in an inset beside the caller's shot, from the answer on.</summary>
        private void TwoShots(SceneObject holder, CallUi.Parts ui, SceneObject callerCamera, SceneObject lane, Vector3 eye, Vector3 subject)
        {
            var rig = scene.CreateObject("TwoCameraRig", holder);
            rig.AddComponent<Animator>();
            var switcher = rig.AddComponent<cameraCutscene>();
            switcher.anim = rig.GetComponent<Animator>()!;
            var second = scene.CreateObject("SecondView", ui.Views);
            // The reel has no map: the second view is drawn through the picture a map would use.
            CallStage.Shot(scene, lane, "SecondCamera", eye, subject, 1, CameraTarget.Minimap).Object.SetParent(second);
            var inset = Add<Image>(scene, second, "SecondViewPicture", new Vector2(1, 0.5f), InsetSize,
                new Vector2(1, 0.5f), new Vector2(-30, -70));
            inset.ShowsMinimap = true;
            inset.RespondsToTouch = false;
            second.SetActive(false);
            var two = rig.AddComponent<TwoCameraRig>();
            two.First = callerCamera;
            two.Second = second;
            ui.Answer.OnPress.Add(() => switcher.Boolvalue(true));
        }

        /// <summary>The call's clip: the caption card at once, the call's steps a moment later.</summary>
        private static AnimationEvents Clip(SceneObject holder, CallUi.Parts ui, Action begin, Action? first = null) =>
            holder.AddComponent<AnimationEvents>()
                .At(0, () =>
                {
                    first?.Invoke();
                    ui.Caption.SetActive(true);
                    ui.CaptionCard.Calling();
                })
                .At(CallBeginsAt, begin);

        private CallUi.Parts CallScreen(SceneObject holder, int call, bool ringLoops)
        {
            var ui = CallUi.Build(scene, holder, calls, call, ringLoops);
            ui.Ringing.SetActive(true);
            return ui;
        }

        /// <summary>The figures and shots of a call between the driver on his stand and a caller on
        /// the pavement, seen on their own camera with the driver beside them once answered.</summary>
        private sealed record Cast(SceneObject Holder, SceneObject Driver, SceneObject Caller, SceneObject First,
            SceneObject CallerCamera, CallUi.Parts Ui);

        private SceneObject StandAndCaller(int call, ActorLook callerLook, bool ringLoops, float along, Func<Cast, Action> wire)
        {
            var holder = Holder(call);
            var lane = Lane(holder, call, along);
            var driver = CallStage.Figure(scene, lane, looks.Driver, "Driver", Stand, CallStage.StandFacing);
            CallStage.ParkedRickshaw(scene, lane, catalog.Models[0], RickshawStand.Rickshaw);
            var walk = CallStage.Path(driver, lane, CallStage.WalkingSpeed, Stand with { Z = -6f }, Stand with { Z = -45f });
            var spot = Spot(holder, call);
            var caller = Caller(spot, callerLook);
            var callerCamera = CallerCamera(spot);
            var first = CallStage.Shot(scene, lane, "FirstCamera", StandEye, StandSubject, 0).Object;
            var ui = CallScreen(holder, call, ringLoops);
            var begin = wire(new Cast(holder, driver, caller, first, callerCamera, ui));
            TwoShots(holder, ui, callerCamera, lane, StandEye, StandSubject);
            Clip(holder, ui, () =>
            {
                // The caller dials, phone in hand, until the driver picks up.
                caller.Anim().SetInteger(PhoneCall.Calling, 1);
                begin();
            }, () =>
            {
                // Held on the stand until the call sends him off.
                walk.StartMoving();
                walk.Pause(0);
            });
            return holder;
        }

        public SceneObject First() => StandAndCaller(0, levels[0].PassengerLook, ringLoops: true, along: 0, c =>
        {
            var cut = c.Holder.AddComponent<CutScene1>();
            (cut.Driver, cut.Passanger, cut.FirstCamera, cut.PassangerCamera) = (c.Driver, c.Caller, c.First, c.CallerCamera);
            (cut.CallButton, cut.DriverText, cut.PassangerText, cut.fadeInOut, cut.audiosource) = (c.Ui.CallButton, c.Ui.DriverText, c.Ui.PassangerText, c.Ui.Fade, c.Ui.Ring);
            c.Ui.Answer.OnPress.Add(cut.OnAcceptCall);
            return cut.StartAnim;
        });

        public SceneObject Second()
        {
            const int call = 1;
            var holder = Holder(call);
            var lane = Lane(holder, call);
            // A rickshaw stands at the lane's start with the driver in it; it drives off after the call.
            var riksha = VehicleModels.BuildShowpiece(scene, catalog.Models[0]);
            riksha.SetParent(lane, keepWorldPose: false);
            riksha.AddComponent<Animator>();
            var drive = CallStage.Path(riksha, lane, 7f, new Vector3(0, 0, 90));
            drive.TurnRate = 0;
            var driver = riksha.FindChild(VehicleModels.DriverName)!;
            // The caller comes along the pavement and stops to phone.
            var spot = Spot(holder, call);
            var caller = Caller(spot, looks.Pedestrians[2]);
            caller.LocalPosition = new Vector3(3.2f, 0, 0);
            caller.LocalRotation = SceneObject.Euler(0, -90, 0);
            var stroll = CallStage.Path(caller, spot, 1.1f, new Vector3(-6, 0, 0));
            // On where he stops, a little along from the spot the other callers use.
            var stopsAt = new Vector3(1.5f, 0, 0);
            var callerCamera = CallStage.Shot(scene, spot, "PassangerCamera", CallStage.CallerEye + stopsAt, CallStage.CallerSubject + stopsAt, 1).Object;
            callerCamera.SetActive(false);
            var wide = CallStage.Shot(scene, lane, "DefaultCamera", new Vector3(4.5f, 1.8f, 16f), new Vector3(0, 1.8f, 0), 0).Object;
            wide.AddComponent<Animator>();
            wide.AddComponent<TurnToWhile>().Target = riksha;
            var driverCamera = CallStage.Shot(scene, lane, "DriverCamera", new Vector3(1.9f, 1.75f, 3.4f), new Vector3(0, 1.75f, 0.4f), 2).Object;
            driverCamera.SetActive(false);
            var ui = CallScreen(holder, call, ringLoops: true);
            var cut = holder.AddComponent<CutScene2>();
            (cut.Driver, cut.Passanger, cut.Riksha) = (driver, caller, riksha);
            (cut.DefaultCamera, cut.DriverCamera, cut.PassangerCamera) = (wide, driverCamera, callerCamera);
            (cut.CallButton, cut.DriverText, cut.PassangerText, cut.fadeInOut, cut.audiosource) = (ui.CallButton, ui.DriverText, ui.PassangerText, ui.Fade, ui.Ring);
            ui.Answer.OnPress.Add(cut.OnAcceptCall);
            Clip(holder, ui, cut.StartAnim, stroll.StartMoving);
            return holder;
        }

        public SceneObject Third() => StandAndCaller(2, looks.Pedestrians[1], ringLoops: false, along: -7f, c =>
        {
            var cut = c.Holder.AddComponent<CutScene3>();
            (cut.Driver, cut.Passanger, cut.FirstCamera, cut.PassangerCamera) = (c.Driver, c.Caller, c.First, c.CallerCamera);
            (cut.CallButton, cut.DriverText, cut.PassangerText, cut.fadeInOut, cut.audiosource) = (c.Ui.CallButton, c.Ui.DriverText, c.Ui.PassangerText, c.Ui.Fade, c.Ui.Ring);
            c.Ui.Answer.OnPress.Add(cut.OnAcceptCall);
            return cut.StartAnim;
        });

        /// <summary>A call heard from the driver's side only: he waits on the stand, then sets off.
        /// <paramref name="ringsAfter"/> is when the call's own steps make the phone ring: the clip has
        /// him look at it then, and the answer puts it to his ear.</summary>
        private SceneObject DriverAlone(int call, bool ringLoops, float ringsAfter, Func<SceneObject, CallUi.Parts, SceneObject, Action> wire)
        {
            var holder = Holder(call);
            var lane = Lane(holder, call);
            var driver = CallStage.Figure(scene, lane, looks.Driver, "Driver", Stand, CallStage.StandFacing);
            CallStage.ParkedRickshaw(scene, lane, catalog.Models[0], RickshawStand.Rickshaw);
            CallStage.Path(driver, lane, CallStage.WalkingSpeed, Stand with { Z = -6f }, Stand with { Z = -45f });
            CallStage.Shot(scene, lane, "FirstCamera", StandEye, StandSubject, 0);
            var ui = CallScreen(holder, call, ringLoops);
            CallUi.RingAtFoot(ui);
            var gesture = driver.Anim();
            Clip(holder, ui, wire(holder, ui, driver))
                .At(CallBeginsAt + ringsAfter, () => gesture.SetInteger(PhoneCall.State, PhoneCall.Ringing));
            ui.Answer.OnPress.Add(() => gesture.SetBool(PhoneCall.Talking, true));
            return holder;
        }

        public SceneObject Fourth() => DriverAlone(3, ringLoops: false, ringsAfter: 7, (holder, ui, driver) =>
        {
            var cut = holder.AddComponent<CutScene4>();
            cut.Driver = driver;
            (cut.CallButton, cut.DriverText, cut.PassangerText, cut.fadeInOut, cut.audiosource) = (ui.CallButton, ui.DriverText, ui.PassangerText, ui.Fade, ui.Ring);
            ui.Answer.OnPress.Add(cut.OnAcceptCall);
            return cut.StartAnim;
        });

        public SceneObject Fifth() => DriverAlone(4, ringLoops: true, ringsAfter: 0, (holder, ui, driver) =>
        {
            var cut = holder.AddComponent<CutScene5>();
            cut.Driver = driver;
            (cut.CallButton, cut.DriverText, cut.PassangerText, cut.fadeInOut, cut.audiosource) = (ui.CallButton, ui.DriverText, ui.PassangerText, ui.Fade, ui.Ring);
            ui.Answer.OnPress.Add(cut.OnAcceptCall);
            return cut.StartAnim;
        });

        public SceneObject Sixth()
        {
            const int call = 5;
            var holder = Holder(call);
            var lane = Lane(holder, call);
            var riksha = VehicleModels.BuildShowpiece(scene, catalog.Models[0]);
            riksha.SetParent(lane, keepWorldPose: false);
            // The driver waits beside his rickshaw, on the pavement.
            riksha.FindChild(VehicleModels.DriverName)!.SetActive(false);
            var driver = CallStage.Figure(scene, lane, looks.Driver, "Driver", new Vector3(sidewalk - 0.2f, kerb, 0.5f), 160);
            driver.AddComponent<Rickshaw.Platform.Movement.WaypointMover>();
            // The old gentleman walks up the pavement to him.
            var walker = CallStage.Figure(scene, lane, looks.Pedestrians[5], "Walker", new Vector3(sidewalk - 0.1f, kerb, -16f), 0);
            CallStage.Path(walker, lane, 1f, new Vector3(sidewalk - 0.1f, kerb, -1.2f));
            var spot = Spot(holder, call);
            var phoning = Caller(spot, looks.Pedestrians[4]);
            var callerCamera = CallerCamera(spot);
            // From the lane on the pavement's side, so his rickshaw stands beside him, not before him.
            var wideEye = new Vector3(-1.2f, 1.6f, 7f);
            var wideSubject = new Vector3(sidewalk, 1.6f, -3f);
            CallStage.Shot(scene, lane, "FirstCamera", wideEye, wideSubject, 0);
            var ui = CallScreen(holder, call, ringLoops: false);
            var cut = holder.AddComponent<CutScene6>();
            (cut.Driver, cut.Passanger, cut.Passanger1, cut.PassangerCamera) = (driver, walker, phoning, callerCamera);
            (cut.CallButton, cut.DriverText, cut.PassangerText, cut.fadeInOut, cut.audiosource) = (ui.CallButton, ui.DriverText, ui.PassangerText, ui.Fade, ui.Ring);
            ui.Answer.OnPress.Add(cut.OnAcceptCall);
            TwoShots(holder, ui, callerCamera, lane, wideEye, wideSubject);
            Clip(holder, ui, () =>
            {
                phoning.Anim().SetInteger(PhoneCall.Calling, 1);
                cut.StartAnim();
            });
            return holder;
        }

        public SceneObject Seventh()
        {
            const int call = 6;
            var holder = Holder(call);
            var lane = Lane(holder, call);
            // He is walking along the pavement when the call comes through his earpiece, and stops.
            var from = Stand with { Z = -11f };
            var driver = CallStage.Figure(scene, lane, looks.Driver, "Driver", from, 180);
            var walk = CallStage.Path(driver, lane, 1.2f, Stand with { Z = 20f });
            CallStage.Shot(scene, lane, "FirstCamera", StandEye with { Z = -4f }, StandSubject with { Z = -8.5f }, 0);
            var ui = CallScreen(holder, call, ringLoops: true);
            var cut = holder.AddComponent<CutScene7>();
            cut.Driver = driver;
            (cut.DriverText, cut.PassangerText, cut.fadeInOut, cut.audiosource) = (ui.DriverText, ui.PassangerText, ui.Fade, ui.Ring);
            Clip(holder, ui, () =>
            {
                driver.GetComponent<Animator>()!.SetBool(PhoneCall.Talking, true);
                cut.StartAnim();
            }, walk.StartMoving);
            return holder;
        }
    }
}
