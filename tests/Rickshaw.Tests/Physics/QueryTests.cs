/*
 * Checks sphere overlaps and raycasts against one small scene, covering layer masks, triggers, ray
 * length and an ignored body. Yard builds the scene, each test runs one frame before it asks, and
 * hits are compared by object name.
 */
using System.Numerics;
using Rickshaw.Platform.Physics;

namespace Rickshaw.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layer numbers, not masks: a query takes 1 &lt;&lt; Ground, which is 8. The ball is left on
    /// its default layer, which mask 1 finds.
    /// </summary>
    private const int Ground = 3, Props = 5;

    /// <summary>A floor on the ground layer, a crate on the props layer, a ball body and a trigger, all near the origin.</summary>
    private static PhysicsFixture Yard(out RigidBody ball) 
    {
        // A lambda cannot capture an out parameter, so the body goes through a local that is set
        // by the time the constructor returns.
        RigidBody b = null!;
        var f = new PhysicsFixture(s =>
        {
            PhysicsFixture.StaticBox(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20)).Layer = Ground;
            PhysicsFixture.StaticBox(s, "Crate", new Vector3(3, 0.5f, 0), Vector3.One).Layer = Props;
            PhysicsFixture.StaticBox(s, "Zone", new Vector3(-3, 0.5f, 0), new Vector3(2, 1, 2), trigger: true).Layer = Props;
            b = PhysicsFixture.Ball(s, "Ball", new Vector3(0, 3, 0));
        });
        ball = b;
        return f;
    }

    /// <summary>
    /// The floor's top is at y = 0, so a sphere at height 0.2 reaches it with radius 0.3 but not
    /// with 0.1. The crate starts at x = 2.5 and the zone ends at x = -2, so spheres at 2.2 and
    /// -2.2 meet them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0f, 0.3f, 1 << Ground, true, "Floor")]
    [InlineData(0f, 0.2f, 0f, 0.3f, 1 << Props, true, "")]
    [InlineData(0f, 0.2f, 0f, 0.1f, 1 << Ground, true, "")]
    [InlineData(2.2f, 0.5f, 0f, 0.5f, -1, true, "Crate,Floor")]
    [InlineData(2.2f, 0.5f, 0f, 0.5f, 1 << Props, true, "Crate")]
    [InlineData(-2.2f, 0.5f, 0f, 0.5f, 1 << Props, true, "Zone")]
    [InlineData(-2.2f, 0.5f, 0f, 0.5f, 1 << Props, false, "")]
    [InlineData(0f, 3f, 0f, 0.6f, 1, true, "Ball")]
    public void Overlap_sphere_finds_what_it_touches_on_the_masked_layers(float x, float y, float z, float radius, int mask, bool triggers, string expected)
    {
        var f = Yard(out _);
        f.Host.RunFrames(1);
        var found = new List<Collider>();
        var count = f.Scene.Physics.OverlapSphere(new Vector3(x, y, z), radius, mask, found, triggers);
        Assert.Equal(found.Count, count);
        // Names are sorted, so the test does not depend on the order in which the query finds
        // them.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name).Order()));
    }

    [Fact]
    public void Raycast_reports_the_nearest_solid_on_the_mask_and_can_pass_through_a_body()
    {
        var f = Yard(out var ball);
        f.Host.RunFrames(1);
        var physics = f.Scene.Physics;
        var origin = new Vector3(0, 10, 0);

        Assert.True(physics.Raycast(origin, -Vector3.UnitY, 50, -1, out var hit));
        Assert.Equal("Ball", hit.Collider.Name);
        // From y = 10 down to the ball's top at 3 + 0.5 is 6.5.
        Assert.InRange(hit.Distance, 6.4f, 6.6f);
        Assert.True(hit.Normal.Y > 0.99f);

        Assert.True(physics.Raycast(origin, -Vector3.UnitY, 50, -1, out hit, ignore: ball));
        Assert.Equal("Floor", hit.Collider.Name);
        Assert.Equal(new Vector3(0, 0, 0), hit.Point, new ToleranceComparer(1e-3f));

        // Neither the crate nor the zone lies under x = 0.
        Assert.False(physics.Raycast(origin, -Vector3.UnitY, 50, 1 << Props, out _));
        // Five metres end at y = 5, above the ball's top at 3.5.
        Assert.False(physics.Raycast(origin, -Vector3.UnitY, 5, -1, out _));
        // Triggers are not in a ray's way.
        Assert.True(physics.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, 50, -1, out hit));
        // The zone's top at y = 1 would have been hit before the floor.
        Assert.Equal("Floor", hit.Collider.Name);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; a constant ensures
        /// that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
