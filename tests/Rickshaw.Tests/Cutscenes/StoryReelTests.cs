/*
 * Plays the story scene headless through a GameSession and checks how its seven calls follow one
 * another. Each test opens a session on the fixture's temporary save folder, steps it with Frame
 * in sixtieths of a second, and reads which calls, fades and buttons are active. One test leaves
 * the reel to the autopilot, while the others press its buttons or script the input. A session has
 * to be disposed before another opens on the same folder.
 */
using Rickshaw.Content;
using Rickshaw.Desktop;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.Cutscenes;

/// <summary>The story reel as the menu's story button opens it.</summary>
public sealed class StoryReelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid keeps one test's saves out of
    /// another's.
    /// </summary>
    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-story-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
    }

    /// <summary>
    /// The log level is set before Start, so it already holds for what the scene logs while
    /// starting.
    /// </summary>
    private GameSession Open(params string[] args)
    {
        var session = new GameSession(LaunchOptions.Parse([.. args, "--headless", "--scene", "Story", "--save-dir", _saveDir]));
        session.Engine.Log.MinimumLevel = LogLevel.Info;
        session.Start();
        return session;
    }

    /// <summary>
    /// Searches whichever scene is active now, so it is only good while the story is on; the
    /// autopilot loop checks InMenu first for that reason.
    /// </summary>
    private static SceneObject Call(GameSession s, int n) => s.Engine.ActiveScene!.Find($"Call{n}")!;

    private static void Press(SceneObject under, string button) =>
        Assert.True(under.FindChild(button)!.GetComponent<Button>()!.Press(), $"{button} did not take the press");

    private static bool InMenu(GameSession s) => s.Engine.ActiveScene!.Name == GameSetup.MainMenuScene;

    [Fact]
    public void Under_the_autopilot_all_seven_calls_ring_fade_in_order_and_the_reel_ends_in_the_menu()
    {
        using var s = Open("--autoplay");
        var shown = new List<int>();
        var faded = new List<int>();
        var log = new MemoryLogSink();
        s.Engine.Log.AddSink(log);
        // At most 14400 frames, four minutes of frame time, so a stuck reel fails below instead of
        // hanging the run.
        for (var frame = 0; frame < 60 * 240 && !InMenu(s); frame++)
        {
            for (var n = 1; n <= 7; n++)
            {
                var call = Call(s, n);
                // A number is added only when it differs from the last one, so a call lasting many
                // frames counts once. Two calls active together would give 1, 2, 1, 2 and fail the
                // comparison.
                if (call.ActiveInScene && (shown.Count == 0 || shown[^1] != n)) shown.Add(n);
                if (call.FindChild("FadeInOut")!.ActiveInScene && (faded.Count == 0 || faded[^1] != n)) faded.Add(n);
            }
            s.Frame(1f / 60f);
        }
        Assert.True(InMenu(s), "the reel never reached the menu");
        Assert.True(s.Finished, "an autoplay run through the story ends in the menu");
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], shown);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], faded);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        // Calls 4 to 7 say so in the log when they can be answered or begin talking.
        Assert.Equal(4, log.Lines.Count(l => l.Line == "Yolo attend wait"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Skipping_a_ringing_call_shows_the_next_with_no_fade_and_the_last_skip_or_back_opens_the_menu()
    {
        using var s = Open();
        Assert.True(Call(s, 1).ActiveInScene);
        Assert.Equal(1, Enumerable.Range(1, 7).Count(n => Call(s, n).ActiveInScene));
        var button = Call(s, 1).FindChild("CallButton")!;
        while (!button.ActiveInScene) s.Frame(1f / 60f);

        Press(Call(s, 1), "NextCallButton");
        Assert.False(Call(s, 1).ActiveSelf);
        Assert.True(Call(s, 2).ActiveInScene);
        // Ten seconds of frames give a wait left over from call 1 time to go off.
        for (var i = 0; i < 600; i++) s.Frame(1f / 60f);
        Assert.False(Call(s, 1).FindChild("FadeInOut")!.ActiveSelf);
        Assert.True(Call(s, 2).ActiveInScene, "a skipped call's wait must not move the reel on");

        // No frame runs between these presses, so each has to switch the next call on at once;
        // only the change to the menu gets a frame.
        for (var n = 2; n <= 7; n++) Press(Call(s, n), "NextCallButton");
        s.Frame(1f / 60f);
        Assert.True(InMenu(s));
        Assert.Equal(1f, s.Engine.Time.TimeScale);

        // The using disposes this session again at the end of the test, so Dispose has to bear a
        // second call.
        s.Dispose(); // one running game per save folder
        using var again = Open();
        again.Frame(1f / 60f);
        Assert.Equal(2f, again.Engine.Time.TimeScale);
        Press(again.Engine.ActiveScene!.Find("StoryReel")!, "BackButton");
        again.Frame(1f / 60f);
        Assert.True(InMenu(again));
        Assert.Equal(1f, again.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_back_key_before_a_calls_first_line_plays_the_call_before_again_from_its_start()
    {
        using var s = Open();
        var input = new Rickshaw.Platform.Input.ScriptedInput();
        s.Engine.Input.Source = input;
        // Counts frames, not wall time: Run(5) is 300 frames.
        void Run(double seconds)
        {
            for (var i = 0; i < seconds * 60; i++) s.Frame(1f / 60f);
        }
        Run(5);
        Press(Call(s, 1), "NextCallButton");
        Run(1);
        Assert.True(Call(s, 2).ActiveInScene);
        // Held for one frame and released for the next, which makes a single tap; call 2 is then
        // only a second old.
        input.Hold(Rickshaw.Platform.Input.InputNames.MenuLeft);
        s.Frame(1f / 60f);
        input.Release(Rickshaw.Platform.Input.InputNames.MenuLeft);
        s.Frame(1f / 60f);
        Assert.False(Call(s, 2).ActiveSelf);
        var first = Call(s, 1);
        Assert.True(first.ActiveInScene, "the call before is on");
        // Afresh: its phone is not ringing yet, and rings again as it did the first time.
        var button = first.FindChild("CallButton")!;
        Assert.False(button.ActiveInScene);
        Run(12);
        Assert.True(button.ActiveInScene, "the call before rings again");
        // Going back must leave the reel able to move on, with call 2 also starting afresh, its
        // button hidden.
        Press(first, "NextCallButton");
        s.Frame(1f / 60f);
        Assert.True(Call(s, 2).ActiveInScene);
        Assert.False(Call(s, 2).FindChild("CallButton")!.ActiveInScene);
    }
}
