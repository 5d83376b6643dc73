/*
 * Checks how a street passenger gets into the vehicle: by the timed SitPoint, by a direct
 * ChildPoint and by touching a trigger. WithHandler puts the passenger into the first level's list
 * while the fixture builds its scene, and the tests then follow that object's parent, pose and
 * animator.
 */
using System.Numerics;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Passengers;

public class PassangerHandlerTests
{
    private static (PassengerFixture, PassangerHandler, Animator) WithHandler()
    {
        PassangerHandler handler = null!;
        Animator anim = null!;
        // The inner f is the fixture still under construction; the outer one is not assigned until
        // the constructor returns, by which time the callback has set handler and anim.
        var f = new PassengerFixture((f, scene) =>
        {
            var o = scene.CreateObject("StreetPassenger");
            o.Position = new Vector3(5, 0, 5);
            anim = o.AddComponent<Animator>();
            handler = o.AddComponent<PassangerHandler>();
            f.Gm._levelHandler[0].Passangers.Add(o);
        });
        return (f, handler, anim);
    }

    [Fact]
    public void Waiting_takes_the_current_passenger_into_the_vehicle_and_sets_up_the_drop()
    {
        var (f, handler, anim) = WithHandler();
        Assert.Same(handler, PassangerHandler.instance);
        // Raised first, so that finding it false at the end proves the drop's set-up cleared it.
        f.Controls.SetBool(ActorParameters.Reverse, true);
        var passenger = handler.Object;

        handler.SitPoint(4);
        Assert.Equal(4, anim.GetInteger(ActorParameters.State));
        var took = f.TimeUntil(() => f.Scene.Find("DropTrigger") is not null);
        Assert.InRange(took, 2 - 0.02, 2 + 0.02);
        Assert.False(passenger.ActiveSelf);
        Assert.Same(f.Seat, passenger.Parent);
        // The world position is unchanged: this route parents the passenger without moving it onto
        // the seat, unlike ChildPoint.
        Assert.Equal(new Vector3(5, 0, 5), passenger.Position);
        // Shown and hidden again in the same frame.
        Assert.False(f.Ui.FaidInPannel.ActiveSelf);
        Assert.False(f.Controls.GetBool(ActorParameters.Reverse));
    }

    [Fact]
    public void ChildPoint_seats_the_passenger_exactly_on_the_anchor()
    {
        var (f, handler, _) = WithHandler();
        f.Vehicle.Rotation = SceneObject.Euler(0, 90, 0);
        handler.ChildPoint();
        Assert.Same(f.Seat, handler.Object.Parent);
        Assert.True(Vector3.Distance(f.Seat.Position, handler.Object.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(f.Seat.Rotation, handler.Object.Rotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(TriggerTags.Sit, true)]
    [InlineData(TriggerTags.PickPoint, false)]
    [InlineData("Untagged", false)]
    public void Only_a_seat_trigger_sits_the_passenger_down(string tag, bool sits)
    {
        var (f, handler, anim) = WithHandler();
        var body = handler.Object.AddComponent<RigidBody>();
        // Kinematic, so gravity does not carry the passenger away from the trigger during the run.
        body.IsKinematic = true;
        handler.Object.AddComponent<BoxCollider>();
        f.PlaceTrigger(tag, handler.Object.Position);
        f.Host.RunSeconds(0.2);
        Assert.Equal(sits, anim.GetBool(ActorParameters.SitCar));
    }
}
