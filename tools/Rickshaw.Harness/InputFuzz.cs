using System.Numerics;
using Rickshaw.Desktop;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Harness;

/// <summary>How one stretch of fuzzing went: its frames, the scenes it saw, and the first fault.</summary>
public sealed record FuzzReport(int Frames, IReadOnlySet<string> Scenes, IReadOnlyList<string> ComponentFailures, string? Fault);

/// <summary>
/// Plays the game as a cat on the keyboard would: random keys and stick positions, mouse
/// flicks, clicks anywhere and clicks on whatever button is on screen, odd window sizes, and now
/// and then a jump to any scene. Everything comes from one seed, so a fault found once is found
/// again with the same seed and episode. After every frame it checks what must always hold: no
/// exception out of the frame, the saved "Coins" never negative, "CurrentLevel" 0 to 11 and
/// "Bike" 0 to 3; every few frames, no object at a position that is not a finite number.
/// </summary>
public static class InputFuzz
{
    private const int PositionCheckEvery = 20;

    public static FuzzReport Run(int seed, int episode, int frames)
    {
        var random = new Random(HashCode.Combine(seed, episode));
        var saves = Directory.CreateTempSubdirectory("rickshaw-fuzz-").FullName;
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        var failures = new MemoryLogSink();
        var run = 0;
        try
        {
            while (run < frames)
            {
                var fault = Session(random, saves, frames - run, scenes, failures, ref run);
                if (fault is not null) return Report(run, scenes, failures, $"seed {seed} episode {episode} frame {run}: {fault}");
            }
            return Report(run, scenes, failures, null);
        }
        finally
        {
            Directory.Delete(saves, recursive: true);
        }
    }

    private static FuzzReport Report(int frames, HashSet<string> scenes, MemoryLogSink failures, string? fault) =>
        new(frames, scenes, failures.Lines.Where(l => l.Level == LogLevel.Error && l.Line.Contains(" failed ", StringComparison.Ordinal)).Select(l => l.Line).ToList(), fault);

    // One program run on the shared save, until its frames are used or the game asks to quit.
    private static string? Session(Random random, string saves, int frames, HashSet<string> scenes, MemoryLogSink failures, ref int run)
    {
        var options = LaunchOptions.Parse(["--headless", "--save-dir", saves, "--seed", random.Next().ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        using var session = new GameSession(options);
        var engine = session.Engine;
        engine.Log.MinimumLevel = LogLevel.Error;
        engine.Log.AddSink(failures);
        var input = new FuzzInput(random, session.Step.Layout);
        engine.Input.Source = input;
        engine.Services = new Platform.HeadlessServices();
        var sceneCount = engine.Scenes.Entries.Count;
        var width = UiLayout.ReferenceWidth;
        var height = UiLayout.ReferenceHeight;
        try
        {
            session.Start();
            for (var i = 0; i < frames; i++)
            {
                if (random.Next(4000) == 0) engine.Scenes.Load(random.Next(sceneCount));
                if (random.Next(2000) == 0) (width, height) = (random.Next(320, 3841), random.Next(200, 2161));
                session.Frame(1f / 60f, width, height);
                run++;
                scenes.Add(engine.ActiveScene!.Name);
                if (StoreFault(engine.Store) is { } store) return store;
                if (run % PositionCheckEvery == 0 && PositionFault(engine.ActiveScene!) is { } position) return position;
                if (session.Finished) return null;
            }
            return null;
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name} out of the frame in scene '{engine.ActiveScene?.Name}': {e.Message}\n{e.StackTrace}";
        }
    }

    private static string? StoreFault(Platform.Storage.ProgressStore store)
    {
        var coins = store.GetInt(ProgressKeys.Coins);
        var level = store.GetInt(ProgressKeys.CurrentLevel);
        var bike = store.GetInt(ProgressKeys.Bike);
        if (coins < 0) return $"\"Coins\" is {coins}";
        if (level is < 0 or > ProgressKeys.LastLevel) return $"\"CurrentLevel\" is {level}";
        if (bike is < 0 or > 3) return $"\"Bike\" is {bike}";
        return null;
    }

    private static string? PositionFault(Platform.Scenes.Scene scene)
    {
        foreach (var o in scene.Objects)
        {
            if (o.Destroyed) continue;
            var p = o.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return $"'{o.Name}' in scene '{scene.Name}' is at {p}";
        }
        return null;
    }

    /// <summary>Random input with a little persistence: a key stays down a while, a stick drifts,
    /// a click is a press and a release a frame or two later.</summary>
    private sealed class FuzzInput(Random random, UiLayout layout) : IInputSource
    {
        private static readonly string[] Buttons =
        [
            InputNames.Jump, InputNames.Brake, InputNames.Horn, InputNames.Pause, InputNames.StartEngine,
            InputNames.Confirm, InputNames.Reset, InputNames.Help,
        ];

        private readonly bool[] _held = new bool[Buttons.Length];
        private float _horizontal, _vertical;
        private Vector2 _pointer = new(640, 360);
        private int _pointerHeldFrames;

        public void Sample(InputFrame frame)
        {
            // Keys are all-or-nothing, sticks anywhere between: both end up on the same axes.
            if (random.Next(8) == 0) _horizontal = Pick();
            if (random.Next(8) == 0) _vertical = Pick();
            frame.SetAxis(InputNames.Horizontal, _horizontal);
            frame.SetAxis(InputNames.Vertical, _vertical);
            frame.SetAxis(InputNames.MouseX, random.Next(10) == 0 ? (float)(random.NextDouble() * 400 - 200) : 0);
            frame.SetAxis(InputNames.MouseY, random.Next(10) == 0 ? (float)(random.NextDouble() * 400 - 200) : 0);
            for (var i = 0; i < Buttons.Length; i++)
            {
                if (random.Next(30) == 0) _held[i] = !_held[i];
                frame.SetButton(Buttons[i], _held[i]);
            }
            MovePointer();
            frame.Pointer = _pointer;
            frame.PointerHeld = _pointerHeldFrames > 0;
            if (_pointerHeldFrames > 0) _pointerHeldFrames--;
        }

        private float Pick() => random.Next(4) switch
        {
            0 => 0,
            1 => random.Next(2) == 0 ? -1 : 1,
            _ => (float)(random.NextDouble() * 2.4 - 1.2),
        };

        private void MovePointer()
        {
            switch (random.Next(40))
            {
                case 0 or 1 or 2 or 3:
                    // A click on something that is on screen: the fastest way through every panel.
                    var buttons = new List<UiRect>();
                    foreach (var placed in layout.Placed)
                        if (placed.Widget is Button { Interactable: true } && placed.Widget.Object.ActiveInScene) buttons.Add(placed.Rect);
                    if (buttons.Count > 0) _pointer = buttons[random.Next(buttons.Count)].Center;
                    _pointerHeldFrames = random.Next(1, 4);
                    break;
                case 4:
                    // Anywhere, off the window included.
                    _pointer = new Vector2(random.Next(-200, 4000), random.Next(-200, 2400));
                    _pointerHeldFrames = random.Next(0, 3);
                    break;
                case 5:
                    _pointerHeldFrames = random.Next(1, 90); // a long hold, a drag across the screen
                    break;
                default:
                    _pointer += new Vector2(random.Next(-15, 16), random.Next(-15, 16));
                    break;
            }
        }
    }
}
