/*
 * Plays the seven phone-call cutscenes in a small fixture scene and checks when each one rings,
 * talks, fades and hands over to the level controller. Most tests follow one path: StartAnim, wait
 * for CallButton, OnAcceptCall, wait for fadeInOut, with each wait returning the time since the
 * one before. The helpers are generic over the cutscene type and reach its methods by name through
 * CallFixture.Call, while tests of a single cutscene call them directly. Expected times are game
 * seconds, which pass twice as fast as real ones here.
 */
using System.Globalization;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Cutscenes;

public class PhoneCallTests
{
    // A frame is 1/60 s of real time, 1/30 s of game time at double speed: times agree to two frames.
    private const double Frames = 2.5 / 30;

    /// <summary>Plays one call through, answering the moment it rings, and says what happened when.</summary>
    private static void PlaysThrough<T>(double ring, double fade, bool ringKept, int driverState) where T : Component, new()
    {
        // A new fixture for each run gives the call its own engine and clock, so no time or state
        // carries over between rows.
        var c = new CallFixture<T>();
        // The real times below are half the game times only while this holds, so it is checked
        // first.
        Assert.Equal(2f, c.F.Engine.Time.TimeScale);
        var fadeObject = c["fadeInOut"];
        c.Call("StartAnim");
        // CutScene7 has no CallButton field: its ring time goes unused, and the wait for the fade
        // then counts from StartAnim.
        if (c.Has("CallButton"))
        {
            // Until counts from the moment it is called, so this is the time since StartAnim. For
            // CutScene5 the button is already up and the time is 0.
            var rang = c.Until(() => c["CallButton"].ActiveSelf, "the ring");
            Assert.Equal(ring, rang.Game, Frames);
            Assert.Equal(ring / 2, rang.Real, Frames);
            Assert.True(c.Sound.IsPlaying, "the phone rings");
            c.Call("OnAcceptCall");
            Assert.False(c["CallButton"].ActiveSelf, "answering hides the call button");
            // Calls 3, 4 and 6 leave the ring playing after the answer; the others that ring stop
            // it.
            Assert.Equal(ringKept, c.Sound.IsPlaying);
        }
        // Counted from the answer, as no frame has run since. For call 1 that is 30 s after a ring
        // at 7 s, which agrees with the fade at 37 s in its timeline below.
        var faded = c.Until(() => fadeObject.ActiveSelf, "the fade");
        Assert.Equal(fade, faded.Game, Frames);
        Assert.Equal(fade / 2, faded.Real, Frames);
        // Read at the fade, so it is the last state the call's steps set, not one passed through
        // on the way.
        Assert.Equal(driverState, c.Anim("Driver").GetInteger("state"));
        // The hand-over: the level controller hides its cutscene panels one game second later.
        Assert.True(c.Panel.ActiveSelf);
        // The fixture showed this panel again after the controller's start-up had hidden it, so
        // its hiding here can be put down to the hand-over. One game second is half a real one.
        var hidden = c.Until(() => !c.Panel.ActiveSelf, "the panels hidden");
        Assert.Equal(1, hidden.Game, Frames);
        Assert.Equal(0.5, hidden.Real, Frames);
        foreach (var text in new[] { "DriverText", "PassangerText" }) Assert.False(c[text].ActiveSelf, $"{text} left up");
        // Only log errors that contain " failed " count here; others do not fail the run.
        Assert.DoesNotContain(c.F.Errors, e => e.Contains(" failed "));
    }

    [Theory]
    // cutscene, game seconds from StartAnim to the ring, from the answer to the fade, ring left
    // playing after the answer, the driver's last gesture
    [InlineData(1, 7, 30, false, 1)]
    [InlineData(2, 14, 41, false, 4)]
    [InlineData(3, 4, 34, true, 1)]
    [InlineData(4, 7, 24, true, 0)]
    [InlineData(5, 0, 25, false, 0)]
    [InlineData(6, 9, 31, true, 0)]
    [InlineData(7, 0, 28, false, 0)] // no ring: the fade counts from StartAnim
    public void Each_call_rings_is_answered_and_hands_over_at_its_own_times_at_double_speed(int cutscene, double ring, double fade,
        bool ringKept, int driverState)
    {
        // An attribute can carry a number but not a type argument for a generic call, so the
        // number is turned into a type here. A new row needs its own case.
        switch (cutscene)
        {
            case 1: PlaysThrough<CutScene1>(ring, fade, ringKept, driverState); break;
            case 2: PlaysThrough<CutScene2>(ring, fade, ringKept, driverState); break;
            case 3: PlaysThrough<CutScene3>(ring, fade, ringKept, driverState); break;
            case 4: PlaysThrough<CutScene4>(ring, fade, ringKept, driverState); break;
            case 5: PlaysThrough<CutScene5>(ring, fade, ringKept, driverState); break;
            case 6: PlaysThrough<CutScene6>(ring, fade, ringKept, driverState); break;
            case 7: PlaysThrough<CutScene7>(ring, fade, ringKept, driverState); break;
        }
    }

    // What the steps of a call touch: the actors' and camera's animation parameters, and whether a
    // path mover is under way.
    private static readonly (string Name, Func<Rickshaw.Platform.Animation.Animator, string> Read)[] Watched =
    [
        ("state", a => a.GetInteger("state").ToString(CultureInfo.InvariantCulture)),
        ("Calling", a => a.GetInteger("Calling").ToString(CultureInfo.InvariantCulture)),
        ("talking", a => a.GetBool("talking") ? "on" : "off"),
        ("Stop", a => a.GetBool("Stop") ? "on" : "off"),
        ("Call", a => a.GetBool("Call") ? "on" : "off"),
        ("HandCall", a => a.GetBool("HandCall") ? "on" : "off"),
        ("Vertical", a => a.GetFloat("Vertical").ToString(CultureInfo.InvariantCulture)),
    ];

    /// <summary>Plays a call through, answering the moment it rings, and writes down every change of
    /// what its steps touch, at the whole game second it was seen: "7 CallButton shown", "18 Driver.state 4".</summary>
    private static string Timeline<T>() where T : Component, new()
    {
        // Builds the text in three stages: a first look for the starting values, a look on each
        // frame until the fade, and a last look for the fade itself.
        var c = new CallFixture<T>();
        var seen = new Dictionary<string, string>();
        var changes = new List<string>();
        var start = c.F.Engine.Time.GameSeconds;
        void Look()
        {
            // Rounded to the nearest whole second, so a step seen a frame late, say at 7.03 s, is
            // still written as 7.
            var at = (int)Math.Round(c.F.Engine.Time.GameSeconds - start);
            void Note(string what, string value)
            {
                // Writes a line only when a known value differs from the last one seen. A value
                // that changes and changes back between two looks therefore leaves no trace.
                var known = seen.TryGetValue(what, out var was);
                if (known && was == value) return;
                seen[what] = value;
                // The first look only notes what the fixture made.
                if (known) changes.Add($"{at} {what} {value}");
            }
            // Changes found in one look are written field by field in the order the fixture filled
            // Fields, with the ring last. The expected strings rely on that order within a second.
            foreach (var (name, o) in c.Fields)
            {
                Note(name, o.ActiveSelf ? "shown" : "hidden");
                if (o.GetComponent<Rickshaw.Platform.Animation.Animator>() is { } anim)
                    foreach (var (p, read) in Watched) Note($"{name}.{p}", read(anim));
                // Paused is tested first, so a mover that is paused partway along its path reads
                // "paused" whatever IsMoving says.
                if (o.GetComponent<Rickshaw.Platform.Movement.WaypointMover>() is { } mover) Note($"{name}.path", mover.IsPaused ? "paused" : mover.IsMoving ? "moving" : "still");
            }
            Note("ring", c.Sound.IsPlaying ? "playing" : "silent");
        }
        // Taken before StartAnim, so that what the call does at once is written as a change at
        // second 0.
        Look();
        c.Call("StartAnim");
        // A call without a CallButton counts as answered from the start, so OnAcceptCall is not
        // called for it.
        var answered = !c.Has("CallButton");
        // At most 3600 frames of 1/60 s, which is 60 real or 120 game seconds. A call that has not
        // faded by then lacks its last entry and fails the comparison.
        for (var frame = 0; frame < 60 * 60 && !c["fadeInOut"].ActiveSelf; frame++)
        {
            Look();
            if (!answered && c["CallButton"].ActiveSelf)
            {
                // The look above has already noted the button and the ring, and the one below
                // notes what the answer changed. With a single look, "CallButton shown" and
                // "CallButton hidden" in the same second would cancel out.
                c.Call("OnAcceptCall");
                answered = true;
                Look();
            }
            c.F.Host.RunFrames(1);
        }
        // The loop ends as soon as the fade is up, before looking again, so this look writes the
        // "fadeInOut shown" entry.
        Look();
        return string.Join("; ", changes);
    }

    [Theory]
    // call, then each change its steps make: game seconds from StartAnim, what, and its new value
    [InlineData(1,
        "0 PassangerCamera shown; 7 Driver.state 2; 7 CallButton shown; 7 ring playing; 7 Driver.state 5; 7 Passanger.talking on; " +
        "7 CallButton hidden; 7 ring silent; 8 PassangerText shown; 18 DriverText shown; 25 Driver.state 4; 25 Passanger.talking off; " +
        "29 PassangerCamera hidden; 29 DriverText hidden; 29 PassangerText hidden; 31 Driver.state 1; 31 Driver.path paused; 32 Driver.path still; " +
        "37 fadeInOut shown")]
    [InlineData(2,
        "0 Passanger.Calling 1; 0 Passanger.path paused; 0 Riksha.Stop on; 4 PassangerCamera shown; 6 Passanger.Calling 2; 11 DriverCamera shown; " +
        "14 Driver.state 2; 14 CallButton shown; 14 ring playing; 14 Driver.state 5; 14 Passanger.Calling 3; 14 CallButton hidden; " +
        "14 ring silent; 17 PassangerText shown; 27 DriverText shown; 36 Driver.state 4; 36 Passanger.Calling 4; 40 Riksha.Stop off; " +
        "40 Riksha.path paused; 40 DefaultCamera shown; 40 DefaultCamera.Call on; 40 DriverCamera hidden; 40 PassangerCamera hidden; 40 DriverText hidden; " +
        "40 PassangerText hidden; 41 Riksha.path moving; 55 fadeInOut shown")]
    [InlineData(3,
        "0 PassangerCamera shown; 4 Driver.state 2; 4 CallButton shown; 4 ring playing; 4 Driver.state 5; 4 Passanger.talking on; " +
        "4 CallButton hidden; 5 PassangerText shown; 15 DriverText shown; 22 Driver.state 4; 22 Passanger.talking off; 26 PassangerCamera hidden; " +
        "26 DriverText hidden; 26 PassangerText hidden; 28 Driver.state 1; 28 Driver.path paused; 29 Driver.path still; 38 fadeInOut shown")]
    [InlineData(4,
        "7 CallButton shown; 7 ring playing; 7 CallButton hidden; 8 PassangerText shown; 18 DriverText shown; 25 DriverText hidden; " +
        "25 PassangerText hidden; 27 Driver.path paused; 28 Driver.path moving; 31 fadeInOut shown")]
    [InlineData(5,
        "0 CallButton shown; 0 ring playing; 0 CallButton hidden; 0 ring silent; 1 PassangerText shown; 11 DriverText shown; " +
        "19 DriverText hidden; 19 PassangerText hidden; 25 fadeInOut shown")]
    [InlineData(6,
        "0 Driver.Stop on; 0 Driver.path paused; 0 Passanger.Vertical 0.2; 0 Passanger.path moving; 2 PassangerCamera shown; 9 CallButton shown; " +
        "9 ring playing; 9 Passanger1.talking on; 9 CallButton hidden; 10 PassangerText shown; 20 DriverText shown; 25 Passanger.path still; " +
        "27 Passanger1.talking off; 34 PassangerCamera hidden; 34 DriverText hidden; 34 PassangerText hidden; 40 fadeInOut shown")]
    [InlineData(7,
        "0 Driver.Stop on; 0 Driver.path paused; 4 PassangerText shown; 14 DriverText shown; 22 DriverText hidden; 22 PassangerText hidden; " +
        "28 fadeInOut shown")]
    public void Each_call_plays_its_own_steps_at_its_own_times(int cutscene, string expected)
    {
        // Number 7 falls to the default arm, and so would any number not listed above it.
        var timeline = cutscene switch
        {
            1 => Timeline<CutScene1>(),
            2 => Timeline<CutScene2>(),
            3 => Timeline<CutScene3>(),
            4 => Timeline<CutScene4>(),
            5 => Timeline<CutScene5>(),
            6 => Timeline<CutScene6>(),
            _ => Timeline<CutScene7>(),
        };
        Assert.Equal(expected, timeline);
    }

    /// <summary>
    /// The untouched call fades 30 s after the answer, and its two lines come 10 s apart. Enter at
    /// the first line saves that gap, giving 20; going back from the second line plays it again,
    /// giving 40. The other two presses only ask for the call before and leave the time at 30.
    /// </summary>
    [Theory]
    // what the player presses in the first call, and when: game seconds from the answer to the fade
    [InlineData("nothing", 30, false)]
    [InlineData("Enter as the first line comes", 20, false)] // the second line comes at once
    [InlineData("back as the second line comes", 40, false)] // the first line again, then the second 10 s later
    [InlineData("back as the first line comes", 30, true)] // in the story: the call before
    [InlineData("back while it rings", 30, true)]
    public void Enter_moves_on_a_line_and_the_back_key_shows_the_one_before_or_asks_for_the_call_before(string press, double fade, bool backPast)
    {
        var c = new CallFixture<CutScene1>();
        var input = new Rickshaw.Platform.Input.ScriptedInput();
        c.F.Engine.Input.Source = input;
        var askedBack = false;
        // Records that the player asked to go back past the first line, without starting another
        // call.
        c.Cut.BackPastFirstLine = () => askedBack = true;
        // Holds the button for exactly one frame. The cutscene reacts within that frame, so the
        // checks straight after a press need no further wait.
        void Press(string button)
        {
            input.Hold(button);
            c.F.Host.RunFrames(1);
            input.Release(button);
        }
        var (first, second) = (c["PassangerText"], c["DriverText"]);
        c.Cut.StartAnim();
        c.Until(() => c["CallButton"].ActiveSelf, "the ring");
        // Pressed before the answer is timed, so the frame it takes does not count towards the
        // fade.
        if (press == "back while it rings") Press(InputNames.MenuLeft);
        var answeredAt = c.F.Engine.Time.GameSeconds;
        c.Cut.OnAcceptCall();
        c.Until(() => first.ActiveSelf, "the first line");
        if (press == "Enter as the first line comes")
        {
            Press(InputNames.Confirm);
            Assert.True(second.ActiveSelf, "Enter brings the next line at once");
        }
        // There is no earlier line to return to, so what is on screen must stay as it is and the
        // request goes to BackPastFirstLine.
        if (press == "back as the first line comes")
        {
            Press(InputNames.MenuLeft);
            Assert.True(first.ActiveSelf && !second.ActiveSelf);
        }
        if (press == "back as the second line comes")
        {
            c.Until(() => second.ActiveSelf, "the second line");
            Press(InputNames.MenuLeft);
            Assert.True(first.ActiveSelf, "the first line is up again");
            Assert.False(second.ActiveSelf);
            // The wait for the second line starts afresh after going back, so the full 10 s is
            // expected and not a remainder.
            var again = c.Until(() => second.ActiveSelf, "the second line again");
            Assert.Equal(10, again.Game, Frames);
        }
        // In the Enter and second-line cases DriverText is up by now too, and PassangerText is
        // still expected beside it; the timeline of call 1 hides both together at 29 s.
        Assert.True(first.ActiveSelf, "a line stays up until the next one or the end of the talk");
        c.Until(() => c["fadeInOut"].ActiveSelf, "the fade");
        Assert.Equal(fade, c.F.Engine.Time.GameSeconds - answeredAt, Frames);
        // True only for the two presses made before the second line with the back key; going back
        // from the second line has a line to return to and must not ask.
        Assert.Equal(backPast, askedBack);
    }

    /// <summary>
    /// Starts a call, hides its object while it rings or talks, and checks that nothing it had
    /// planned still happens. For a call without a CallButton, whileRinging makes no difference.
    /// </summary>
    private static void SkippedMidway<T>(bool whileRinging) where T : Component, new()
    {
        var c = new CallFixture<T>();
        c.Call("StartAnim");
        if (c.Has("CallButton"))
        {
            c.Until(() => c["CallButton"].ActiveSelf, "the ring");
            if (!whileRinging)
            {
                c.Call("OnAcceptCall");
                // Five seconds after the answer falls within the first line of each call tested
                // this way: call 1 shows it from 1 s to 11 s, call 2 from 3 s to 13 s.
                c.F.Host.RunSeconds(5);
            }
        }
        else c.F.Host.RunSeconds(5);
        // The level controller's skip hides the cutscene objects.
        c.Cut.Object.SetActive(false);
        // Longer than the longest call, which fades 55 s after its start, so a step that had
        // outlived the hiding would have run by the checks below.
        c.F.Host.RunSeconds(60);
        // ActiveSelf is the object's own flag, which hiding its parent does not change, so this
        // shows that no step switched the fade on.
        Assert.False(c["fadeInOut"].ActiveSelf);
        Assert.True(c.Panel.ActiveSelf, "no hand-over was asked for");
        // No sequence may be left waiting either; one still counted here could act later.
        Assert.Equal(0, c.F.Engine.Sequences.Count);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void Skipped_while_ringing_or_talking_no_fade_shows_and_no_hand_over_is_asked(int cutscene, bool whileRinging)
    {
        // The same turning of a number into a type as for the full play-through.
        switch (cutscene)
        {
            case 1: SkippedMidway<CutScene1>(whileRinging); break;
            case 2: SkippedMidway<CutScene2>(whileRinging); break;
            case 3: SkippedMidway<CutScene3>(whileRinging); break;
            case 4: SkippedMidway<CutScene4>(whileRinging); break;
            case 5: SkippedMidway<CutScene5>(whileRinging); break;
            case 6: SkippedMidway<CutScene6>(whileRinging); break;
            case 7: SkippedMidway<CutScene7>(whileRinging); break;
        }
    }

    [Fact]
    public void CutScene5_can_be_answered_in_the_frame_it_starts_and_fades_25_s_later()
    {
        var c = new CallFixture<CutScene5>();
        c.Cut.StartAnim();
        // No frame has run since StartAnim, so the button and the ring must come from the call
        // itself and not from a later step.
        Assert.True(c["CallButton"].ActiveSelf);
        Assert.True(c.Sound.IsPlaying);
        Assert.Contains(c.F.Log.Lines, l => l.Line == "Yolo attend wait");
        c.Cut.OnAcceptCall();
        Assert.False(c.Sound.IsPlaying);
        var faded = c.Until(() => c["fadeInOut"].ActiveSelf, "the fade");
        // The 25 s count from the answer, which here falls at the same moment as the start.
        Assert.Equal(25, faded.Game, Frames);
    }

    [Fact]
    public void CutScene7_runs_its_conversation_once_more_for_every_OnAcceptCall()
    {
        var c = new CallFixture<CutScene7>();
        // This call does not ring by itself, so the sound is started by hand to see that
        // OnAcceptCall stops it.
        c.Sound.Play();
        c.Cut.StartAnim();
        Assert.True(c.Anim("Driver").GetBool("Stop"));
        c.F.Host.RunSeconds(5);
        // Starts a second conversation beside the one StartAnim began 5 s earlier; it does not
        // replace it.
        c.Cut.OnAcceptCall();
        Assert.False(c.Sound.IsPlaying);
        var first = c.Until(() => c["fadeInOut"].ActiveSelf, "the first fade");
        // The first conversation lasts 28 s and 5 have passed, which leaves 23.
        Assert.Equal(23, first.Game, Frames);
        // Hidden by hand, and the panel shown again below, so that the second fade and hand-over
        // can be told from the first.
        c["fadeInOut"].SetActive(false);
        c.Until(() => !c.Panel.ActiveSelf, "the first hand-over");
        c.Panel.SetActive(true);
        var second = c.Until(() => c["fadeInOut"].ActiveSelf, "the second fade");
        // The second conversation began at 5 s and fades at 33 s. The first hand-over came at 29
        // s, one second after its fade at 28, so 4 s are left.
        Assert.Equal(4, second.Game, Frames);
        c.Until(() => !c.Panel.ActiveSelf, "the second hand-over");
    }

    [Fact]
    public void CutScene6_walks_one_passenger_up_and_leaves_the_pace_on_while_the_other_talks()
    {
        var c = new CallFixture<CutScene6>();
        var walker = c["Passanger"];
        // Taken before StartAnim, so that the check at the ring shows the walker has left its
        // place.
        var from = walker.Position;
        c.Cut.StartAnim();
        Assert.True(c.Anim("Driver").GetBool("Stop"));
        c.Until(() => c["CallButton"].ActiveSelf, "the ring");
        Assert.True(c["PassangerCamera"].ActiveSelf);
        Assert.NotEqual(from, walker.Position);
        c.Cut.OnAcceptCall();
        // Set by the answer itself, as no frame has run since.
        Assert.True(c.Anim("Passanger1").GetBool("talking"));
        c.Until(() => c["fadeInOut"].ActiveSelf, "the fade");
        Assert.False(c.Anim("Passanger1").GetBool("talking"));
        // The walker's path ended well before the fade, yet its Vertical parameter keeps the
        // walking value.
        Assert.Equal(0.2f, c.Anim("Passanger").GetFloat("Vertical"));
    }

    [Fact]
    public void CutScene2_hail_and_arrival_bring_the_driver_up_and_show_the_call_button()
    {
        var c = new CallFixture<CutScene2>();
        var driver = c["Driver"];
        var from = driver.Position;
        // The hail and the arrival are called directly, without StartAnim, so none of the call's
        // timed steps from there are under way.
        c.Cut.PassangerCall();
        Assert.True(c.Anim("Passanger").GetBool("HandCall"));
        c.F.Host.RunSeconds(0.9);
        Assert.Equal(from, driver.Position); // a second's pause before setting off
        c.F.Host.RunSeconds(1);
        Assert.NotEqual(from, driver.Position);
        // Stops the driver partway along its path. The position is read at once and compared a
        // second later to show that it stays put.
        c.Cut.DriverArrive();
        var at = driver.Position;
        c.F.Host.RunSeconds(1);
        Assert.Equal(at, driver.Position);
        // Checked after that second has run, so the button may come up with the arrival or shortly
        // after it.
        Assert.True(c["CallButton"].ActiveSelf);
        Assert.False(c.Anim("Passanger").GetBool("HandCall"));
        Assert.True(c.Anim("Driver").GetBool("Stop"));
    }
}
