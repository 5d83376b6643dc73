/*
 * Plays a fixed, timed run through the game and logs it, so that the recording can be measured
 * afterwards. SoundScript holds the state that outlives scene loads: the marks, the logged sounds
 * and the input wrapper. A new ScriptStep joins each loaded scene and moves the run from the menu
 * to level 0 and then level 3, timing its steps from its own first frame. In level 3 it puts
 * ScriptInput over the current input source, while ListeningAudio logs play requests on their way
 * to the real backend. Marks and log share one stopwatch, which lets the report cut the recording
 * at matching places.
 */
using System.Diagnostics;
using Rickshaw.Content;
using Rickshaw.Desktop;
using Rickshaw.Desktop.Audio;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Harness;

/// <summary>What happened when, on the recording's clock: the script's marks and every sound
/// the game asked for.</summary>
internal sealed class SoundScript(Stopwatch clock)
{
    public LaunchOptions Options = null!;
    public readonly Stopwatch Clock = clock;
    public readonly Dictionary<string, double> Marks = new();
    public readonly List<(double At, string Clip)> Played = new();
    public readonly ScriptInput Input = new();
    public float IdleRevs, TopRevs;
    public int Collections;
    public TimeSpan CollectionPause;
    /// <summary>The mix as the game made it, up to the first 200 s.</summary>
    public readonly float[] Made = new float[200 * Mixer.OutputRate * 2];
    /// <summary>
    /// Stays null when the backend is not RaylibAudio; the report then gets an empty mix and its
    /// check on the mix as made fails.
    /// </summary>
    public Mixer? Mixer;

    public double Now => Clock.Elapsed.TotalSeconds;
    /// <summary>
    /// Keeps the first time only, so a step can note its mark every frame without moving it.
    /// </summary>
    public void Note(string mark) => Marks.TryAdd(mark, Now);
    public double Mark(string mark) => Marks.TryGetValue(mark, out var at) ? at : throw new InvalidOperationException($"the script never reached '{mark}'");

    public double? First(string clip)
    {
        // A search without a match yields a default tuple, whose At of 0 could pass for a real
        // time; its null Clip tells the two apart.
        lock (Played) return Played.FirstOrDefault(p => p.Clip == clip).Clip is null ? null : Played.First(p => p.Clip == clip).At;
    }

    public int Count(string clip)
    {
        lock (Played) return Played.Count(p => p.Clip == clip);
    }
}

/// <summary>Steps the script on from each scene it is loaded into.</summary>
internal sealed class ScriptStep : Component
{
    public SoundScript SoundScript = null!;
    private double _began = -1;
    private bool _paused, _resumed, _horned;

    protected override void EachFrame()
    {
        var s = SoundScript;
        // The component is new in each scene, so t starts again from 0 there.
        if (_began < 0) _began = s.Now;
        var t = s.Now - _began;
        if (Scene.Name == GameSetup.MainMenuScene) Menu(s, t);
        else if (Scene.Name == GameSetup.GamePlayScene && GameManager.instance is { } gm)
        {
            if (gm.PlayedLevel == 0) Intro(s, t);
            else Level(s, t);
        }
    }

    private void Menu(SoundScript s, double t)
    {
        // The mark doubles as a once-only guard: Note ignores repeats, but the button would be
        // pressed again every frame.
        if (t > 4 && !s.Marks.ContainsKey("menu click"))
        {
            s.Note("menu click");
            Press("SettingsButton");
        }
        if (t > 7 && !s.Marks.ContainsKey("to the level"))
        {
            s.Note("to the level");
            Engine.Store.SetInt(ProgressKeys.CurrentLevel, 0);
            Engine.Scenes.Load(GameSetup.GamePlayScene);
        }
    }

    /// <summary>Level 0's opening call for a few seconds, then on to level 3.</summary>
    private void Intro(SoundScript s, double t)
    {
        if (t > 0.5) s.Note("intro");
        if (t > 8 && !s.Marks.ContainsKey("intro end"))
        {
            s.Note("intro end");
            Engine.Store.SetInt(ProgressKeys.CurrentLevel, 3);
            s.Options.Autoplay.Drive = true;
            Engine.Scenes.Load(GameSetup.GamePlayScene);
        }
    }

    private void Level(SoundScript s, double t)
    {
        var gm = GameManager.instance;
        var ui = Ui_Handler.instance;
        if (gm is null || ui is null) return;
        var input = s.Input;
        // Wraps the installed source only when it is not already this one; wrapping itself would
        // make Sample call itself without end.
        if (Engine.Input.Source != input)
        {
            input.Inner = Engine.Input.Source;
            Engine.Input.Source = input;
        }
        var sounds = gm.Player.GetComponent<RickshawSounds>();
        input.Override = t < 13.5;
        if (t > 1 && !gm.StartEngine) Press("StartEngineButton");
        // The report takes the idle pitch from the two seconds before this mark, about 2.5 to 4.5
        // s, so the throttle has to stay at 0 until then.
        if (t > 4.5 && !s.Marks.ContainsKey("idle"))
        {
            s.Note("idle");
            s.IdleRevs = sounds?.Revs ?? 0;
        }
        // Full ahead after 4.5 s, full back from 11 to 13 s, otherwise 0: t = 12 gives -1 and t =
        // 13.2 gives 0.
        input.Throttle = t is > 4.5 and < 11 ? 1 : t is >= 11 and < 13 ? -1 : 0;
        if (t > 4.5) s.Note("throttle on");
        // The report reads top pitch from the 1.2 s before this mark and brake squeal from 0.1 to
        // 1.2 s after it.
        if (t >= 11 && !s.Marks.ContainsKey("throttle off"))
        {
            s.Note("throttle off");
            s.TopRevs = sounds?.Revs ?? 0;
        }
        input.Horn = t is > 13 and < 13.1;
        if (t > 13 && !_horned)
        {
            _horned = true;
            s.Note("horn");
        }
        // On the autopilot's drive, well clear of the start: paused for three seconds.
        if (t > 20 && !_paused)
        {
            _paused = true;
            s.Note("pause");
            Press("PauseButton");
        }
        if (t > 23.5 && !_resumed)
        {
            _resumed = true;
            s.Note("resume");
            Scene.Find("PausePanel")?.FindChild("ResumeButton")?.GetComponent<Button>()?.Press();
        }
        if (ui.Complete_Pannel.ActiveSelf) s.Note("complete");
        // The extra 1.5 s leaves time for sounds played at completion; the 300 s limit ends a run
        // that never completes.
        if ((s.Marks.TryGetValue("complete", out var done) && s.Now > done + 1.5) || t > 300) Engine.Services.Quit();
    }

    /// <summary>
    /// Does nothing when the object or its button is not found.
    /// </summary>
    private void Press(string name) => Scene.Find(name)?.GetComponent<Button>()?.Press();
}

/// <summary>The player's hands for the scripted stretch: the throttle and the horn, over the
/// autopilot's steering (and, when not overriding, all of the autopilot's driving).</summary>
internal sealed class ScriptInput : IInputSource
{
    public IInputSource? Inner;
    public bool Override, Horn;
    public float Throttle;

    public void Sample(InputFrame frame)
    {
        // Inner samples first, so that the script's values land on top. The horn is only pressed
        // here, never released, so one sounded by Inner still gets through.
        Inner?.Sample(frame);
        if (Override)
        {
            frame.SetAxis(InputNames.Vertical, Throttle);
            frame.SetButton(InputNames.Brake, false);
        }
        if (Horn) frame.SetButton(InputNames.Horn, true);
    }
}

/// <summary>Notes every sound the game asks for, with the time, and passes it on to the mixer.</summary>
internal sealed class ListeningAudio(IAudioBackend mixer, SoundScript script) : IAudioBackend
{
    private void Heard(AudioClip? clip)
    {
        if (clip is null) return;
        // The time is that of the request, before the backend plays it; the lock is the one First
        // and Count take.
        lock (script.Played) script.Played.Add((script.Now, clip.Name));
    }

    public void Play(AudioSource source)
    {
        Heard(source.Clip);
        mixer.Play(source);
    }

    public void Stop(AudioSource source) => mixer.Stop(source);

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        Heard(clip);
        mixer.PlayOneShot(source, clip);
    }

    public bool IsPlaying(AudioSource source) => mixer.IsPlaying(source);
    public void SceneUnloaded(Scene scene) => mixer.SceneUnloaded(scene);
}
