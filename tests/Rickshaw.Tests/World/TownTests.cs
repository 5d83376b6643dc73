using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Tests.World;

public class TownTests
{
    [Fact]
    public void Town_is_static_except_its_fuel_points_and_stays_within_a_part_budget()
    {
        var (fixture, town) = WorldFixture.WithTown();
        var meshes = new List<MeshRenderer>();
        town.Root.GetComponentsInChildren(meshes);
        var moving = meshes.Where(m => !m.Static).ToList();
        Assert.All(moving, m => Assert.Contains(town.FuelPoints, f => IsUnder(m.Object, f)));
        Assert.InRange(meshes.Count(m => m.Static), 1500, 4000);
        Assert.Equal(town.StaticParts, meshes.Count(m => m.Static));
        Assert.Equal(2, town.FuelPoints.Count);
        _ = fixture;
    }

    private static bool IsUnder(Rickshaw.Platform.Scenes.SceneObject o, Rickshaw.Platform.Scenes.SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
