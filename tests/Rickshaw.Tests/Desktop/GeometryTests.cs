/*
 * Checks the geometry handed to the renderer by its numbers alone, with no window.
 * ShapeGeometry.For supplies the vertices, normals and indices of one shape; StaticBatcher takes
 * placed, coloured shapes through Add and returns merged groups from Finish; ViewVolume answers
 * whether a bounding sphere may be seen. Each test builds its own batcher or view, so the tests
 * share no state and can run in any order.
 */
using System.Numerics;
using Rickshaw.Desktop.Rendering;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Tests.Desktop;

/// <summary>The unit shapes and how static parts merge. A face wound the wrong way is culled and
/// vanishes on screen, so winding is checked against the outward direction of every triangle.</summary>
public class GeometryTests
{
    /// <summary>
    /// Pairs each shape with each level of detail straight from the enums, so a newly added value
    /// is tested without a change here.
    /// </summary>
    public static TheoryData<MeshShape, ShapeDetail> Shapes
    {
        get
        {
            var data = new TheoryData<MeshShape, ShapeDetail>();
            foreach (var shape in Enum.GetValues<MeshShape>())
                foreach (var detail in Enum.GetValues<ShapeDetail>()) data.Add(shape, detail);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outwards_and_its_normals_agree(MeshShape shape, ShapeDetail detail)
    {
        var g = ShapeGeometry.For(shape, detail);
        // A capsule is two units tall; the other shapes fit a unit cube centred on the origin.
        var halfHeight = shape == MeshShape.Capsule ? 1f : 0.5f;
        foreach (var p in g.Positions)
            Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= halfHeight + 1e-4f && MathF.Abs(p.Z) <= 0.5001f, $"{p} is outside the shape's box");
        for (var i = 0; i < g.Indices.Length; i += 3)
        {
            var (a, b, c) = (g.Positions[g.Indices[i]], g.Positions[g.Indices[i + 1]], g.Positions[g.Indices[i + 2]]);
            // The order of the corners sets the sign: (0,0,0), (0,0,1), (1,0,0) gives (0,1,0),
            // facing up, and swapping the last two gives down.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-10f) continue; // the closed pole rows of a sphere
            // For a convex shape around the origin, the direction to a triangle's middle points
            // outwards. A flat shape has no inside, so up stands in for it.
            var outward = shape is MeshShape.Plane or MeshShape.Shadow ? Vector3.UnitY : (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {i / 3} of the {shape} faces inwards");
            foreach (var index in g.Indices.AsSpan(i, 3))
                Assert.True(Vector3.Dot(g.Normals[index], face) > 0, $"a normal of triangle {i / 3} of the {shape} points against it");
        }
    }

    [Fact]
    public void Static_parts_merge_by_layer_and_ground_cell_and_split_before_16_bit_indices_run_out()
    {
        var batcher = new StaticBatcher();
        var sphere = ShapeGeometry.For(MeshShape.Sphere);
        // Whole spheres that fit in one merged mesh. Adding one more than this must open a second
        // mesh in the same layer and cell.
        var perMesh = MergedGeometry.MaxVertices / sphere.Positions.Length;
        for (var i = 0; i < perMesh + 1; i++) batcher.Add(MeshShape.Sphere, Matrix4x4.CreateTranslation(1, 0, 1), Rgba.White, layer: 0);
        batcher.Add(MeshShape.Box, Matrix4x4.CreateTranslation(1, 0, 1), Rgba.White, layer: 9);
        batcher.Add(MeshShape.Box, Matrix4x4.CreateTranslation(StaticBatcher.CellSize * 3, 0, 1), Rgba.White, layer: 9);
        // A box squashed to zero width must not add a group of its own.
        batcher.Add(MeshShape.Box, Matrix4x4.CreateScale(0, 1, 1), Rgba.White, layer: 9);

        var merged = batcher.Finish();

        // Two groups of spheres, split by the vertex limit, and two of boxes, split by cell.
        Assert.Equal(4, merged.Count);
        Assert.All(merged, m => Assert.True(m.Positions.Count <= MergedGeometry.MaxVertices));
        // Dividing the total by one sphere's vertices gives back the number added; losing even one
        // vertex would round it down.
        Assert.Equal(perMesh + 1, merged.Where(m => m.Layer == 0).Sum(m => m.Positions.Count) / sphere.Positions.Length);
        // Indices count from the start of their own merged mesh, so each must stay below that
        // mesh's vertex count.
        Assert.All(merged.SelectMany(m => m.Indices.Select(ix => (ix, m.Positions.Count))), t => Assert.True(t.ix < t.Item2));
    }

    [Fact]
    public void A_part_longer_than_a_cell_leaves_its_cells_bounds_to_the_cell()
    {
        // A street's whole length of road placed in the cell of a house: a view looking away from
        // the road's far end must still be able to leave the house's cell out.
        var batcher = new StaticBatcher();
        batcher.Add(MeshShape.Box, Matrix4x4.CreateScale(8, 10, 8) * Matrix4x4.CreateTranslation(10, 5, 10), Rgba.White, layer: 0);
        // The road is 360 m long, so a group that included it would reach at least 180 m from its
        // centre.
        batcher.Add(MeshShape.Box, Matrix4x4.CreateScale(12, 0.2f, 360) * Matrix4x4.CreateTranslation(20, 0, 1), Rgba.White, layer: 0);

        var merged = batcher.Finish();

        // The house's centre is 5 m up and the road's is at 0, so a height above 2 picks out the
        // house.
        var house = Assert.Single(merged, m => m.Center.Y > 2);
        Assert.True(house.Radius < StaticBatcher.CellSize, $"the house's group reaches {house.Radius} m");
        Assert.Equal(2, merged.Count);
    }

    [Fact]
    public void Merged_parts_are_in_world_space_with_normals_fit_for_uneven_scale()
    {
        var batcher = new StaticBatcher();
        // Matrices apply from left to right: stretch along X, quarter turn, then move. The 4 m
        // length ends up along Z, hence the half size of 2 there and 0.5 elsewhere.
        var world = Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 2, 3);
        batcher.Add(MeshShape.Box, world, new Rgba(1, 2, 3), layer: 0);

        var m = Assert.Single(batcher.Finish());

        Assert.Equal(new Vector3(10, 2, 3), m.Center, new Vector3EqualityComparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 0.5f, 2f), m.Max - m.Center, new Vector3EqualityComparer(1e-4f));
        // Uneven scale changes the length of a transformed normal, so it has to be brought back to
        // one.
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.All(m.Colors, c => Assert.Equal(255, c.A));
    }

    [Theory]
    [InlineData(ShapeDetail.Full)]
    [InlineData(ShapeDetail.Rough)]
    public void A_shadow_is_dark_over_its_middle_and_clear_at_its_rim(ShapeDetail detail)
    {
        var g = ShapeGeometry.For(MeshShape.Shadow, detail);
        var opacity = Assert.IsType<byte[]>(g.Opacity);
        // Opacity holds one byte per vertex. A radius of 0.5 expects 0 and 0.1 expects 255; one of
        // 0.4 expects -1, which no byte equals, so a vertex between the middle and the rim fails
        // the test.
        Assert.All(g.Positions.Select((p, i) => (r: new Vector2(p.X, p.Z).Length(), a: opacity[i])), v =>
            Assert.Equal(v.r > 0.49f ? 0 : v.r < 0.3f ? 255 : -1, v.a));
        // Without a vertex at the rim, the check above could pass with nothing fading out.
        Assert.Contains(g.Positions, p => new Vector2(p.X, p.Z).Length() > 0.49f);
    }

    [Fact]
    public void Merging_bakes_in_the_shade_under_eaves_and_at_a_walls_foot()
    {
        // A wall 3 m tall standing on the ground, with its top, underside and sides.
        var color = new Rgba(200, 160, 100);
        var batcher = new StaticBatcher();
        batcher.Add(MeshShape.Box, Matrix4x4.CreateScale(4, 3, 1) * Matrix4x4.CreateTranslation(0, 1.5f, 0), color, layer: 0);
        var m = Assert.Single(batcher.Finish());
        var vertices = m.Positions.Select((p, i) => (p, n: m.Normals[i], c: m.Colors[i])).ToList();

        Assert.All(vertices.Where(v => v.n.Y > 0.9f), v => Assert.Equal(color, v.c));
        // With red at 200, an underside must stay below 140, while the foot of a side lies between
        // 120 and 170.
        Assert.All(vertices.Where(v => v.n.Y < -0.9f), v => Assert.True(v.c.R < color.R * 0.7f, $"an underside keeps {v.c}"));
        var sides = vertices.Where(v => MathF.Abs(v.n.Y) < 0.1f).ToList();
        Assert.All(sides.Where(v => v.p.Y > 2.9f), v => Assert.Equal(color, v.c));
        Assert.All(sides.Where(v => v.p.Y < 0.1f), v => Assert.InRange(v.c.R, color.R * 0.6f, color.R * 0.85f));
    }

    /// <summary>
    /// Nearly equal vectors must not differ in hash, so the hash is constant and Equals alone
    /// decides.
    /// </summary>
    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// The third sphere is centred 1.5 behind the camera, but its radius of 2 reaches 0.5 in front,
    /// so it must be kept. The fifth lies beyond both the 100 of depth and the map's 20 to a side.
    /// </summary>
    public static TheoryData<Vector3, float, bool, bool> Points => new()
    {
        // centre, radius → seen by a perspective camera at the origin looking down +Z, by a top-down map camera
        { new Vector3(0, 0, 10), 1, true, true },
        { new Vector3(0, 0, -10), 1, false, true },
        { new Vector3(0, 0, -1.5f), 2, true, true },
        { new Vector3(30, 0, 10), 1, false, false },
        { new Vector3(0, 0, 120), 1, false, false },
        { new Vector3(7.5f, 0, 10), 2, true, true },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_view_keeps_what_may_show_and_drops_what_cannot(Vector3 center, float radius, bool perspective, bool map)
    {
        var ahead = ViewVolume.Perspective(Vector3.Zero, Quaternion.Identity, 60, 16f / 9, 0.1f, 100);
        // 50 up, looking down, 20 units of view each side of the middle and at most 100 deep.
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // Points on the ground are 50 deep, well within the range, so only their distance sideways
        // decides: 30 less a radius of 1 is still outside 20.
        var above = ViewVolume.Orthographic(new Vector3(0, 50, 0), down, 20, 1, 0.1f, 100);

        Assert.Equal(perspective, ahead.MayShow(center, radius));
        Assert.Equal(map, above.MayShow(center, radius));
    }
}
