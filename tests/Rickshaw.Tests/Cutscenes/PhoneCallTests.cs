/*
 * Plays the seven phone-call cutscenes through CallFixture and checks their times, their gestures
 * and the hand-over to the level controller. PlaysThrough follows a call from StartAnim through
 * the ring and the answer to the fade and the hidden panel; SkippedMidway hides the cutscene part
 * way and checks that nothing more comes of it. The remaining tests cover what single cutscenes do
 * differently. The game runs at double speed, so each game time takes half as long in real time.
 */
using Rickshaw.Game.Cutscenes;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Cutscenes;

public class PhoneCallTests
{
    // A frame is 1/60 s of real time, 1/30 s of game time at double speed: times agree to two frames.
    private const double Frames = 2.5 / 30;

    /// <summary>Plays one call through, answering the moment it rings, and says what happened when.</summary>
    private static void PlaysThrough<T>(double ring, double fade, bool ringKept, int driverState) where T : Component, new()
    {
        // Operations are called by name through the fixture, since T is only known to be a
        // Component here.
        var c = new CallFixture<T>();
        Assert.Equal(2f, c.F.Engine.Time.TimeScale);
        var fadeObject = c["fadeInOut"];
        c.Call("StartAnim");
        // A cutscene without a CallButton field has no ring to answer, so its fade is timed
        // straight from StartAnim and the ring arguments go unused.
        if (c.Has("CallButton"))
        {
            var rang = c.Until(() => c["CallButton"].ActiveSelf, "the ring");
            // Until measures from its own call, so the ring is counted from StartAnim and the fade
            // below from the answer. For CutScene1 that is 7 game seconds, 3.5 real ones, and then
            // 30 and 15.
            Assert.Equal(ring, rang.Game, Frames);
            Assert.Equal(ring / 2, rang.Real, Frames);
            Assert.True(c.Sound.IsPlaying, "the phone rings");
            c.Call("OnAcceptCall");
            Assert.False(c["CallButton"].ActiveSelf, "answering hides the call button");
            Assert.Equal(ringKept, c.Sound.IsPlaying);
        }
        var faded = c.Until(() => fadeObject.ActiveSelf, "the fade");
        Assert.Equal(fade, faded.Game, Frames);
        Assert.Equal(fade / 2, faded.Real, Frames);
        Assert.Equal(driverState, c.Anim("Driver").GetInteger("state"));
        // The hand-over: the level controller hides its cutscene panels one game second later.
        Assert.True(c.Panel.ActiveSelf);
        var hidden = c.Until(() => !c.Panel.ActiveSelf, "the panels hidden");
        Assert.Equal(1, hidden.Game, Frames);
        Assert.Equal(0.5, hidden.Real, Frames);
        foreach (var text in new[] { "DriverText", "PassangerText" }) Assert.False(c[text].ActiveSelf, $"{text} left up");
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
        // The generic method takes the cutscene as a type argument, so each number in the rows
        // needs its own case.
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

    private static void SkippedMidway<T>(bool whileRinging) where T : Component, new()
    {
        var c = new CallFixture<T>();
        c.Call("StartAnim");
        if (c.Has("CallButton"))
        {
            c.Until(() => c["CallButton"].ActiveSelf, "the ring");
            // When the skip comes during the talk, the call is answered and five game seconds pass
            // first. A cutscene without a call button ignores whileRinging and simply runs five
            // seconds.
            if (!whileRinging)
            {
                c.Call("OnAcceptCall");
                c.F.Host.RunSeconds(5);
            }
        }
        else c.F.Host.RunSeconds(5);
        // The level controller's skip hides the cutscene objects.
        c.Cut.Object.SetActive(false);
        // Sixty game seconds outlast the longest wait in the table above, 41 s from answer to
        // fade, so a wait that survived the skip would have shown its fade by now.
        c.F.Host.RunSeconds(60);
        Assert.False(c["fadeInOut"].ActiveSelf);
        Assert.True(c.Panel.ActiveSelf, "no hand-over was asked for");
        // No sequence may be left waiting in the engine after the skip.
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
        // No frame has run since StartAnim, so the ring must come within that call itself.
        Assert.True(c["CallButton"].ActiveSelf);
        Assert.True(c.Sound.IsPlaying);
        Assert.Contains(c.F.Log.Lines, l => l.Line == "Yolo attend wait");
        c.Cut.OnAcceptCall();
        Assert.False(c.Sound.IsPlaying);
        var faded = c.Until(() => c["fadeInOut"].ActiveSelf, "the fade");
        Assert.Equal(25, faded.Game, Frames);
    }

    [Fact]
    public void CutScene7_runs_its_conversation_once_more_for_every_OnAcceptCall()
    {
        var c = new CallFixture<CutScene7>();
        // This cutscene does not ring, so the sound is started by hand to show that OnAcceptCall
        // stops it.
        c.Sound.Play();
        c.Cut.StartAnim();
        Assert.True(c.Anim("Driver").GetBool("Stop"));
        c.F.Host.RunSeconds(5);
        c.Cut.OnAcceptCall();
        Assert.False(c.Sound.IsPlaying);
        var first = c.Until(() => c["fadeInOut"].ActiveSelf, "the first fade");
        // The conversation begun by StartAnim fades at 28 s and 5 s have passed, which leaves 23;
        // answering adds a second run without restarting the first.
        Assert.Equal(23, first.Game, Frames);
        // The fade and the panel are put back by hand so that the second run's fade and hand-over
        // can be seen.
        c["fadeInOut"].SetActive(false);
        c.Until(() => !c.Panel.ActiveSelf, "the first hand-over");
        c.Panel.SetActive(true);
        var second = c.Until(() => c["fadeInOut"].ActiveSelf, "the second fade");
        // The second run began at 5 s and fades at 5 + 28 = 33 s. The first hand-over came at 28 +
        // 1 = 29 s, so 4 s remain.
        Assert.Equal(4, second.Game, Frames);
        c.Until(() => !c.Panel.ActiveSelf, "the second hand-over");
    }

    [Fact]
    public void CutScene6_walks_one_passenger_up_and_leaves_the_pace_on_while_the_other_talks()
    {
        var c = new CallFixture<CutScene6>();
        var walker = c["Passanger"];
        // Taken before StartAnim, so a different position at the ring means that the passenger has
        // walked.
        var from = walker.Position;
        c.Cut.StartAnim();
        Assert.True(c.Anim("Driver").GetBool("Stop"));
        c.Until(() => c["CallButton"].ActiveSelf, "the ring");
        Assert.True(c["PassangerCamera"].ActiveSelf);
        Assert.NotEqual(from, walker.Position);
        c.Cut.OnAcceptCall();
        Assert.True(c.Anim("Passanger1").GetBool("talking"));
        c.Until(() => c["fadeInOut"].ActiveSelf, "the fade");
        Assert.False(c.Anim("Passanger1").GetBool("talking"));
        // The pace is still set at the fade, long after the walk began; the talking flag, in
        // contrast, has been cleared.
        Assert.Equal(0.2f, c.Anim("Passanger").GetFloat("Vertical"));
    }

    [Fact]
    public void CutScene2_hail_and_arrival_bring_the_driver_up_and_show_the_call_button()
    {
        var c = new CallFixture<CutScene2>();
        var driver = c["Driver"];
        var from = driver.Position;
        // PassangerCall and DriverArrive are called directly here, without StartAnim, so the call
        // button appears through the arrival alone.
        c.Cut.PassangerCall();
        Assert.True(c.Anim("Passanger").GetBool("HandCall"));
        c.F.Host.RunSeconds(0.9);
        Assert.Equal(from, driver.Position); // a second's pause before setting off
        c.F.Host.RunSeconds(1);
        Assert.NotEqual(from, driver.Position);
        c.Cut.DriverArrive();
        // The position is taken right after the arrival and compared a second later, which shows
        // that the driver has stopped and does not drift on.
        var at = driver.Position;
        c.F.Host.RunSeconds(1);
        Assert.Equal(at, driver.Position);
        Assert.True(c["CallButton"].ActiveSelf);
        Assert.False(c.Anim("Passanger").GetBool("HandCall"));
        Assert.True(c.Anim("Driver").GetBool("Stop"));
    }
}
