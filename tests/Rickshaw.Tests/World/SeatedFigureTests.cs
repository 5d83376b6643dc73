using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Game.Passengers;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.World;

/// <summary>A figure seated in a rickshaw, the driver on the front seat and a fare on the bench,
/// keeps every limb inside the vehicle's body (its sides, ends and floor) and out of its panels
/// and roof, whatever it is doing there.</summary>
public class SeatedFigureTests
{
    // How far a part may sink into a panel it rests on (a thigh on the bench's edge) without being seen through it.
    private const float Touch = 0.03f;

    public static TheoryData<int, string> Cases()
    {
        var data = new TheoryData<int, string>();
        foreach (var model in new[] { 0, 1, 2, 3 })
            foreach (var gesture in new[] { "sitting", "talking", "waving", "hailing", "phone ringing", "arms crossed", "wave of the hand" })
                data.Add(model, gesture);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Seated_figures_keep_inside_the_vehicle_and_out_of_its_panels(int model, string gesture)
    {
        SceneObject vehicle = null!, fare = null!;
        var looks = ActorLooks.Load();
        // The tallest fare reaches furthest.
        var tallest = looks.Pedestrians.Append(looks.CallerPassenger).MaxBy(l => l.Height)!;
        var fixture = new WorldFixture(scene =>
        {
            vehicle = VehicleModels.Build(scene, model);
            fare = ActorFigure.Build(scene, tallest, "Fare");
            fare.SetParent(vehicle.FindChild(VehicleModels.SeatAnchorName)!, keepWorldPose: false);
        });
        fixture.Engine.IsDrawn = true;
        var driver = vehicle.FindChild(VehicleModels.DriverName)!;
        foreach (var figure in new[] { fare, driver })
        {
            var animator = figure.GetComponent<Animator>()!;
            animator.SetBool(ActorParameters.SitCar, true);
            switch (gesture)
            {
                case "talking": animator.SetBool(PhoneCall.Talking, true); break;
                case "waving": animator.SetBool(ActorParameters.Waving, true); break;
                case "hailing": animator.SetBool(ActorParameters.HandCall, true); break;
                case "phone ringing": animator.SetInteger(ActorParameters.State, 2); break;
                case "arms crossed": animator.SetInteger(ActorParameters.State, 3); break;
                case "wave of the hand": animator.SetInteger(ActorParameters.State, 4); break;
            }
        }
        fixture.Host.RunSeconds(1.5f);

        var body = vehicle.GetComponent<BoxCollider>()!;
        var toVehicle = Matrix4x4.Invert(vehicle.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        var panels = Panels(vehicle).Select(p => Bounds(p.Object.LocalToWorld * toVehicle)).ToList();
        foreach (var figure in new[] { fare, driver })
        {
            var parts = new List<MeshRenderer>();
            figure.GetComponentsInChildren(parts);
            foreach (var part in parts.Where(p => p.IsActive && p.Shape != MeshShape.Shadow && p.Form != ModelForm.Far))
            {
                var (min, max) = Bounds(part.Object.LocalToWorld * toVehicle);
                var name = $"{figure.Name}'s {part.Object.Name}";
                // The body's box, but for its top: the roof over the seats is one of the panels.
                var inside = body.Center - body.Size / 2 - new Vector3(Touch);
                var outside = (body.Center + body.Size / 2 + new Vector3(Touch)) with { Y = float.MaxValue };
                Assert.True(Vector3.Min(min, inside) == inside && Vector3.Max(max, outside) == outside,
                    $"{name} ({min} to {max}) leaves the body ({body.Center - body.Size / 2} to {body.Center + body.Size / 2})");
                foreach (var (panelMin, panelMax) in panels)
                {
                    var overlap = Vector3.Min(max, panelMax) - Vector3.Max(min, panelMin);
                    Assert.False(overlap.X > Touch && overlap.Y > Touch && overlap.Z > Touch,
                        $"{name} ({min} to {max}) goes {MathF.Min(overlap.X, MathF.Min(overlap.Y, overlap.Z)):F2} m into a panel ({panelMin} to {panelMax})");
                }
            }
        }
    }

    /// <summary>The solid panels round the seats: the tub, the cowl, the backrest, the roof.</summary>
    private static IEnumerable<MeshRenderer> Panels(SceneObject vehicle)
    {
        var parts = new List<MeshRenderer>();
        vehicle.GetComponentsInChildren(parts);
        return parts.Where(p => p.Object.Name is "Rear tub" or "Cowl" or "Backrest" or "Roof" or "Hood" or "Canopy valance");
    }

    /// <summary>The box a unit part under <paramref name="m"/> fills, in the vehicle's space.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Matrix4x4 m)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        return (min, max);
    }
}
