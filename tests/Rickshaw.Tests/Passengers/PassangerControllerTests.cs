using System.Numerics;
using Rickshaw.Game.Passengers;

namespace Rickshaw.Tests.Passengers;

public class PassangerControllerTests
{
    // Puts the seat exactly `distance` metres in front of the passenger (whole numbers and halves
    // are exact in float, so equality cases really are equal).
    private static PassengerFixture AtDistance(float distance, float lookradius, float moveradius, float stopping, bool permitted)
    {
        var f = new PassengerFixture(lookradius: lookradius, moveradius: moveradius);
        f.Seat.LocalPosition = Vector3.Zero;
        f.Agent.Speed = 0; // the walk is judged on where it stands
        f.Agent.StoppingDistance = stopping;
        f.PutVehicle(PassengerFixture.PassengerHome - new Vector3(0, 0, distance));
        f.Walker.PickBool = permitted;
        f.Host.RunFrames(1);
        return f;
    }

    [Theory]
    // distance, look, move, stopping, permitted -> calls, walks, seated
    [InlineData(4f, 4f, 2f, 0.5f, false, true, false, false)]   // exactly on the call radius: calls
    [InlineData(4.5f, 4f, 2f, 0.5f, false, false, false, false)] // beyond it: quiet
    [InlineData(3f, 4f, 2f, 0.5f, true, true, false, false)]    // permitted but outside the walk radius: keeps calling
    [InlineData(2f, 4f, 2f, 0.5f, true, false, true, false)]    // exactly on the walk radius: walks
    [InlineData(2f, 4f, 2f, 0.5f, false, true, false, false)]   // within it without permission: only calls
    [InlineData(1.5f, 4f, 2f, 1.5f, true, false, true, false)]  // exactly at the stopping distance: not yet arrived
    [InlineData(1.5f, 4f, 2f, 1.75f, true, false, true, true)]  // inside it: seated
    public void Radii_decide_calling_walking_and_sitting(float distance, float look, float move, float stopping,
        bool permitted, bool calls, bool walks, bool seated)
    {
        var f = AtDistance(distance, look, move, stopping, permitted);
        var anim = f.PassengerAnim;
        Assert.Equal(calls, anim.GetBool(ActorParameters.HandCall));
        Assert.Equal(walks ? PassangerController.WalkPace : 0f, anim.GetFloat(ActorParameters.Vertical));
        Assert.Equal(seated, anim.GetBool(ActorParameters.SitCar));
        // Permission is used up by sitting down, and only by that.
        Assert.Equal(permitted && !seated, f.Walker.PickBool);
        if (walks) Assert.Equal(f.Seat.Position, f.Agent.Destination);
    }

    [Fact]
    public void Walking_gives_the_mirror_value_and_follows_the_seat()
    {
        var f = AtDistance(2f, 4f, 3f, 0.5f, permitted: true);
        f.Walker.Mirrorvalue = true;
        f.Vehicle.Position += new Vector3(0.5f, 0, 0);
        f.Host.RunFrames(1);
        Assert.True(f.PassengerAnim.GetBool(ActorParameters.Mirror));
        Assert.True(f.Log.Contains("Mirror Value  True"));
        Assert.Equal(f.Seat.Position, f.Agent.Destination);
    }

    [Fact]
    public void The_call_sound_plays_once_per_approach()
    {
        var f = new PassengerFixture(lookradius: 8);
        var near = PassengerFixture.PassengerHome - new Vector3(0, 0, 5);
        var far = PassengerFixture.PassengerHome - new Vector3(0, 0, 30);
        int Calls() => f.Audio.OneShots.Count(s => s.Clip == f.Walker.Calltaxi && s.Source == f.Walker.audiosource);

        f.PutVehicle(near);
        f.Host.RunFrames(30);
        Assert.Equal(1, Calls());
        f.PutVehicle(far);
        f.Host.RunFrames(5);
        Assert.False(f.PassengerAnim.GetBool(ActorParameters.HandCall));
        f.PutVehicle(near);
        f.Host.RunFrames(30);
        Assert.Equal(2, Calls());
    }

    [Fact]
    public void A_passenger_short_of_the_seat_rides_from_where_it_stands()
    {
        var f = new PassengerFixture(lookradius: 20, moveradius: 20);
        f.Agent.Speed = 1;
        f.PutVehicle(PassengerFixture.PassengerHome - new Vector3(0, 0, 12));
        f.Walker.PickBool = true;
        f.Host.RunSeconds(1);
        var standing = f.Passenger.Position;
        Assert.True(Vector3.Distance(standing, f.Seat.Position) > 5, "the passenger should still be walking");

        f.Walker.ChildPoint();
        Assert.Same(f.Seat, f.Passenger.Parent);
        Assert.True(Vector3.Distance(standing, f.Passenger.Position) < 1e-4f);
        Assert.False(f.PassengerAnim.GetBool(ActorParameters.SitCar));
        Assert.False(f.Agent.Enabled);

        // Carried along from there, not pulled onto the seat.
        var offset = f.Passenger.Position - f.Seat.Position;
        f.Vehicle.Position += new Vector3(15, 0, 0);
        f.Host.RunFrames(1);
        Assert.True(Vector3.Distance(offset, f.Passenger.Position - f.Seat.Position) < 1e-3f);
    }

    [Fact]
    public void Two_seconds_after_being_seated_the_drop_is_set_up()
    {
        var f = new PassengerFixture();
        f.Controls.SetBool(ActorParameters.Reverse, true);
        f.Walker.ChildPoint();
        var took = f.TimeUntil(() => f.Scene.Find("DropTrigger") is not null);
        Assert.InRange(took, 2 - 0.02, 2 + 0.02);
        Assert.False(f.Controls.GetBool(ActorParameters.Reverse));
        Assert.True(f.Gm.NewDropPointWay[0].ActiveSelf);
        Assert.False(f.Gm.NewPickPointWay[0].ActiveSelf);
        Assert.Equal(f.DropPoint.Position, f.Scene.Find("DropTrigger")!.Position);
    }
}
