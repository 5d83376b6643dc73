/*
 * Checks how a waiting fare is made to stand out. The first test plays the real gameplay scene
 * headless, in the story and in free ride, and follows one passenger from the kerb through
 * boarding to the set-down, watching the pin at each stage. The second needs no scene: it passes
 * shirt colours through AsFare and measures the result with the Hsv helper.
 */
using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>A waiting fare is told from the pavement by a pin over their head and bright clothes.</summary>
public class FareMarkerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(GameManager.FreeRideMode)]
    public void The_pin_hangs_over_the_waiting_fare_and_goes_for_good_once_they_walk_to_the_seat(int mode)
    {
        var run = GamePlayRun.Load(level: 3, mode: mode, seed: 5);
        run.Host.RunFrames(1);
        var gm = run.Gm;
        gm.CameraMiniMapSetCullingMask();
        var fare = gm.CurrentPassenger;
        var pin = fare.FindChild("FareMarker")!;
        for (var second = 0; second < 3; second++)
        {
            run.Host.RunSeconds(1);
            Assert.True(pin.ActiveInScene, $"no pin over the waiting fare after {second + 1} s");
            var over = pin.Position - fare.Position;
            Assert.True(over.Y > 2.4f && new Vector2(over.X, over.Z).Length() < 0.05f, $"the pin is at {over} from the fare, not over their head");
        }

        // The story indexes its bays by level, hence 3 as loaded above; a shift keeps them on the
        // current fare. All three are taken before the ride because CurrentFare moves on after a
        // delivery.
        var bay = mode == 0 ? gm.NewPickPoint[3] : gm.CurrentFare.PickPoint[0];
        var dropWay = mode == 0 ? gm.NewDropPointWay[3] : gm.CurrentFare.DropPointPath[0];
        var drop = mode == 0 ? gm.NewDropPoint[3] : gm.CurrentFare.DropPoint[0];
        gm.Player.SetPositionAndRotation(bay.Position + new Vector3(0, 0.3f, 0), bay.Rotation);
        // The drop route showing marks the end of boarding. At 60 frames a second the limit is 20
        // seconds.
        for (var frames = 0; !dropWay.ActiveSelf; frames++)
        {
            Assert.True(frames < 20 * 60, "the fare never boarded");
            run.Host.RunFrames(1);
            if (fare.IsWithin(gm.Player)) Assert.False(pin.ActiveInScene, "the pin rides along over the seated fare");
        }
        run.Host.RunSeconds(1);
        Assert.False(pin.ActiveInScene, "the pin came back over the seated fare");
        gm.Player.SetPositionAndRotation(drop.Position, drop.Rotation);
        // Looks after every frame for 8 seconds, so even a one-frame return of the pin fails.
        for (var frames = 0; frames < 8 * 60; frames++)
        {
            run.Host.RunFrames(1);
            Assert.False(pin.ActiveInScene, "the pin came back after the pick-up");
        }
        // Without this the loop above could pass with the fare still seated.
        Assert.False(fare.IsWithin(gm.Player), "the fare was not let off");
    }

    [Theory]
    [InlineData("#e0662a", false)] // orange: strengthened
    [InlineData("#3c6fb0", false)] // a dull blue
    [InlineData("#6a2a4a", false)] // a dark plum
    [InlineData("#f4f4ee", true)]  // white
    [InlineData("#2a2a33", true)]  // a dark suit's grey
    public void A_fares_shirt_is_bright_and_strong_in_its_own_hue_and_white_or_grey_stays(string shirt, bool stays)
    {
        var look = new ActorLook { Shirt = shirt, Trousers = shirt, Skirt = true }.AsFare();
        if (stays)
        {
            Assert.Equal(shirt, look.Shirt);
            return;
        }
        var (hue, saturation, value) = Hsv(Rgba.Parse(look.Shirt));
        var (hueBefore, _, _) = Hsv(Rgba.Parse(shirt));
        Assert.InRange(saturation, 0.69f, 1f);
        Assert.InRange(value, 0.89f, 1f);
        // A plain difference that does not wrap at 360, so the rows' hues (about 20, 214 and 330)
        // must stay clear of red.
        Assert.InRange(MathF.Abs(hue - hueBefore), 0f, 3f);
        Assert.Equal(look.Shirt, look.Trousers); // a skirt or kurta is brightened with the shirt
        Assert.Equal(shirt, new ActorLook { Shirt = shirt, Trousers = shirt }.AsFare().Trousers); // trousers are not
    }

    private static (float Hue, float Saturation, float Value) Hsv(Rgba c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var span = max - MathF.Min(r, MathF.Min(g, b));
        // A zero span is a grey, which has no hue and would divide by zero.
        var hue = span == 0 ? 0 : max == r ? 60 * ((g - b) / span % 6) : max == g ? 60 * ((b - r) / span + 2) : 60 * ((r - g) / span + 4);
        // Red-led hues can come out negative: #6a2a4a gives -30, which becomes 330.
        return ((hue + 360) % 360, max == 0 ? 0 : span / max, max);
    }
}
