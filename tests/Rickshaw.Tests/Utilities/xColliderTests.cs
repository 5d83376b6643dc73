/*
 * Checks how xCollider keeps its list of partners in contact, and how a fuel point's lamp follows
 * such a list. Pair builds a zone and a mover, and MoveTo places the mover along z and runs frames
 * so that the physics can report entering and leaving. The tests then read the zone's list, its
 * targetOther and the journal, in which the order of callbacks on both sides can be compared. The
 * lamp test does the same with a real level and the player's vehicle.
 */
using System.Numerics;
using Rickshaw.Game.Utilities;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Tests.Physics;

namespace Rickshaw.Tests.Utilities;

public class xColliderTests
{
    /// <summary>A still trigger zone with a relay, and a kinematic partner with a relay that the
    /// test slides along +z through it; both write their callbacks into one journal.</summary>
    private sealed class Pair
    {
        public readonly PhysicsFixture F;
        public xCollider Zone = null!, Mover = null!;
        public readonly List<string> Journal = new();

        /// <summary>
        /// The set-up action runs while the scene is being built, so filters are in place before
        /// any contact. The mover starts at z = -6, clear of the zone, which reaches from -2 to 2.
        /// Without offsets it gets a single box at its centre.
        /// </summary>
        public Pair(Action<xCollider, xCollider>? setUp = null, params float[] moverColliderOffsets)
        {
            if (moverColliderOffsets.Length == 0) moverColliderOffsets = [0f];
            F = new PhysicsFixture(s =>
            {
                var zone = PhysicsFixture.StaticBox(s, "Zone", Vector3.Zero, new Vector3(2, 2, 4), trigger: true, tag: "Zone");
                Zone = zone.AddComponent<xCollider>();
                var mover = s.CreateObject("Mover");
                mover.Tag = "Car";
                mover.Position = new Vector3(0, 0, -6);
                foreach (var z in moverColliderOffsets)
                {
                    var box = mover.AddComponent<BoxCollider>();
                    box.Center = new Vector3(0, 0, z);
                }
                mover.AddComponent<RigidBody>().IsKinematic = true;
                Mover = mover.AddComponent<xCollider>();
                setUp?.Invoke(Zone, Mover);
            });
            Zone.onCollider = (other, added) => Journal.Add($"zone {(added ? "+" : "-")}{other.Object.Name}");
            Mover.onCollider = (other, added) => Journal.Add($"mover {(added ? "+" : "-")}{other.Object.Name}");
        }

        /// <summary>Moves the partner to <paramref name="z"/> and lets a step see it there.</summary>
        public void MoveTo(float z)
        {
            Mover.Object.Position = new Vector3(0, 0, z);
            F.Host.RunFrames(2);
        }
    }

    [Fact]
    public void A_partner_with_several_colliders_is_listed_once_and_leaves_at_its_first_exit()
    {
        // Two boxes three apart: the front one enters first and also leaves first.
        var p = new Pair(null, 0f, -3f);
        // The boxes' centres go from -1.8 and -4.8, to 1 and -2, then to 3 and 0. At that third
        // stop the rear box is in the middle of the zone, yet the list is already empty because
        // the front box has left.
        p.MoveTo(-1.8f);
        Assert.Equal([p.Mover], p.Zone.list);
        p.MoveTo(1f);
        Assert.Equal([p.Mover], p.Zone.list);
        p.MoveTo(3f);
        Assert.Empty(p.Zone.list);
        // Leaving clears the list but not targetOther, which goes on naming the last partner
        // admitted.
        Assert.Same(p.Mover, p.Zone.targetOther);
        // The rear box leaves now, and the journal must not gain a second pair of exits for it.
        p.MoveTo(6f);
        Assert.Equal(["zone +Mover", "mover +Zone", "zone -Mover", "mover -Zone"], p.Journal);
    }

    /// <summary>
    /// A match in either list is enough: name "Mover" passes although the tag list asks for "Bus",
    /// and tag "Car" passes although the name list asks for "Lorry". An empty list next to a filled
    /// one admits nobody by itself, and "mover" fails on its case.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new string[0], true)]
    [InlineData(new[] { "Mover" }, new string[0], true)]
    [InlineData(new[] { "mover" }, new string[0], false)]
    [InlineData(new string[0], new[] { "Car" }, true)]
    [InlineData(new string[0], new[] { "Bus" }, false)]
    [InlineData(new[] { "Lorry" }, new[] { "Car" }, true)]
    [InlineData(new[] { "Mover" }, new[] { "Bus" }, true)]
    [InlineData(new[] { "Lorry" }, new[] { "Bus" }, false)]
    public void The_filter_admits_by_exact_name_or_tag_and_everyone_when_both_are_empty(string[] names, string[] tags, bool admitted)
    {
        var p = new Pair((zone, _) =>
        {
            zone.otherName = names;
            zone.otherTag = tags;
        });
        p.MoveTo(0);
        Assert.Equal(admitted, p.Zone.list.Contains(p.Mover));
        Assert.Equal(admitted ? p.Mover : null, p.Zone.targetOther);
    }

    [Fact]
    public void A_partner_that_stops_passing_the_filter_while_listed_stays_listed_after_its_exit()
    {
        var p = new Pair((zone, _) => zone.otherTag = ["Car"]);
        p.MoveTo(0);
        // The zone applies its filter to exits too, so after this change the mover's exit is
        // ignored and its entry stays.
        p.Mover.Object.Tag = "Parked";
        p.MoveTo(6);
        Assert.Equal([p.Mover], p.Zone.list);
        Assert.DoesNotContain("zone -Mover", p.Journal);
    }

    [Fact]
    public void Switching_one_off_ends_the_contact_on_both_sides_the_partners_callback_first()
    {
        var p = new Pair();
        p.MoveTo(0);
        p.Journal.Clear();
        // No frame is run between the switch and the checks, so both lists must be emptied within
        // SetActive itself.
        p.Zone.Object.SetActive(false);
        Assert.Equal(["mover -Zone", "zone -Mover"], p.Journal);
        Assert.Empty(p.Zone.list);
        Assert.Empty(p.Mover.list);

        // Nothing left to end: a second round of switching makes no calls.
        p.Journal.Clear();
        // Switched on and off without a frame between, so no physics step can start a new contact.
        p.Zone.Object.SetActive(true);
        p.Zone.Object.SetActive(false);
        Assert.Empty(p.Journal);
    }

    [Fact]
    public void A_partner_destroyed_while_listed_is_never_reached_through_the_list()
    {
        // The partner does not admit the zone, so its own switch-off cannot take it off the zone's list.
        var p = new Pair((_, mover) => mover.otherName = ["Nobody"]);
        p.MoveTo(0);
        Assert.Equal([p.Mover], p.Zone.list);
        p.Mover.Object.Destroy();
        p.F.Host.RunFrames(2);

        // The zone has to drop the destroyed partner by itself within these two frames. The
        // journal is cleared only afterwards, so the test leaves open whether that removal makes a
        // callback.
        Assert.Empty(p.Zone.list);
        p.Journal.Clear();
        p.Zone.Object.SetActive(false);
        Assert.Empty(p.Journal);
    }
}

/// <summary>
/// Puts the player's vehicle on a fuel point in a started level, then 40 units away, and expects
/// the lamp's colour to follow; the list of the lamp's relay must hold the vehicle's own xCollider,
/// which ties the colour to the contact.
/// </summary>
public class FuelPointLampTests
{
    [Fact]
    public void A_fuel_points_lamp_lights_while_the_rickshaw_stands_at_the_pump()
    {
        var run = Rickshaw.Tests.LevelPlay.GamePlayRun.Start(level: 3);
        run.Host.RunFrames(5);
        var vehicle = run.Gm.Player!;
        var lamp = run.Scene.FindComponent<Rickshaw.Game.LevelPlay.FuelPointLamp>()!;
        var pump = lamp.Object;
        Assert.Equal(lamp.Idle, lamp.Lamp.Color);

        vehicle.SetPositionAndRotation(pump.Position + new Vector3(0, 0.3f, 0), pump.Rotation);
        run.Host.RunFrames(10);
        Assert.Equal(lamp.Lit, lamp.Lamp.Color);
        Assert.Contains(vehicle.GetComponent<xCollider>()!, lamp.Relay.list);

        vehicle.Position = pump.Position + new Vector3(0, 0.3f, 40);
        run.Host.RunFrames(10);
        Assert.Equal(lamp.Idle, lamp.Lamp.Color);
    }
}
