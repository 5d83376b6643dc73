using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Desktop.Rendering;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.World;

/// <summary>The far forms of the traffic and the walkers. A camera swaps one form for the other
/// where the model's deviation is about a pixel, so a far form that strays further from the full
/// model than it says, or is in other colours, is seen to jump at the switch.</summary>
public class FarFormTests
{
    public static TheoryData<string> Models
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var kind in TrafficData.Load().Kinds) data.Add(kind.Name);
            data.Add("walker");
            data.Add("walker in a skirt");
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_far_form_strays_from_the_full_one_by_no_more_than_its_deviation_and_keeps_its_colours(string model)
    {
        SceneObject root = null!;
        _ = new WorldFixture(scene => root = Build(scene, model));
        var forms = new List<FarForm>();
        root.GetComponentsInChildren(forms);
        var deviation = Assert.Single(forms).Deviation;
        var parts = new List<MeshRenderer>();
        forms[0].Object.GetComponentsInChildren(parts);
        parts.RemoveAll(p => !p.IsActive);
        var full = parts.Where(p => p.Form != ModelForm.Far).ToList();
        var far = parts.Where(p => p.Form != ModelForm.Full).ToList();
        Assert.Contains(parts, p => p.Form == ModelForm.Far);

        // The outline strays where a point on one form's surface lies off the other form's solid.
        const float slack = 0.005f;
        foreach (var (from, to, name) in new[] { (full, far, "full"), (far, full, "far") })
            foreach (var part in from)
            foreach (var point in SurfacePoints(part))
            {
                var off = to.Min(p => DistanceTo(p, point));
                Assert.True(off <= deviation + slack,
                    $"{part.Object.Name} of the {name} form reaches {off:F3} m off the other form at {point}, more than its {deviation} m");
            }

        foreach (var stand in parts.Where(p => p.Form == ModelForm.Far))
        {
            var at = stand.Object.LocalToWorld.Translation;
            Assert.Contains(parts, p => p.Form == ModelForm.Full && p.Color == stand.Color && DistanceTo(p, at) < 1e-4f);
        }
    }

    private static SceneObject Build(Scene scene, string model)
    {
        if (model.StartsWith("walker", StringComparison.Ordinal))
            return ActorFigure.Build(scene, new ActorLook { Skirt = model.EndsWith("skirt", StringComparison.Ordinal) });
        var kind = TrafficData.Load().Kinds.Single(k => k.Name == model);
        return TrafficModels.Build(scene, null, model, kind, new Rgba(200, 40, 40), minimapLayer: 8);
    }

    /// <summary>Corners, edge middles and face middles of a box; the vertices of a round shape.</summary>
    private static IEnumerable<Vector3> SurfacePoints(MeshRenderer part)
    {
        var world = part.Object.LocalToWorld;
        IEnumerable<Vector3> unit = part.Shape == MeshShape.Box
            ? from x in Steps from y in Steps from z in Steps where x != 0 || y != 0 || z != 0 select new Vector3(x, y, z)
            : ShapeGeometry.For(part.Shape).Positions;
        return unit.Select(p => Vector3.Transform(p, world));
    }

    private static readonly float[] Steps = [-0.5f, 0f, 0.5f];

    /// <summary>How far <paramref name="point"/> lies from the part's solid (0 inside): to the
    /// point of its surface straight towards it in the part's own unit space, which is never nearer
    /// than the nearest.</summary>
    private static float DistanceTo(MeshRenderer part, Vector3 point)
    {
        var world = part.Object.LocalToWorld;
        Assert.True(Matrix4x4.Invert(world, out var toUnit));
        var p = Vector3.Transform(point, toUnit);
        var onSolid = part.Shape switch
        {
            MeshShape.Box => Vector3.Clamp(p, new Vector3(-0.5f), new Vector3(0.5f)),
            MeshShape.Sphere => p.Length() > 0.5f ? p * (0.5f / p.Length()) : p,
            MeshShape.Cylinder => Cylinder(p),
            _ => throw new NotSupportedException($"{part.Shape} parts are not measured"),
        };
        return Vector3.Distance(Vector3.Transform(onSolid, world), point);
    }

    private static Vector3 Cylinder(Vector3 p)
    {
        var round = new Vector2(p.X, p.Z);
        if (round.Length() > 0.5f) round *= 0.5f / round.Length();
        return new Vector3(round.X, Math.Clamp(p.Y, -0.5f, 0.5f), round.Y);
    }
}
