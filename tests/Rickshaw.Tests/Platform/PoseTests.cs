using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Tests.Platform;

/// <summary>Moving and turning in an object's own axes, under parents that are turned, moved and scaled.</summary>
public class PoseTests
{
    private static SceneObject Make(out SceneObject parent)
    {
        SceneObject p = null!, o = null!;
        _ = new Fixture((_, s) =>
        {
            p = s.CreateObject("Parent");
            o = s.CreateObject("Object", p);
        });
        parent = p;
        return o;
    }

    public static TheoryData<string, Vector3, Vector3> Translations => new()
    {
        // Turned a quarter to the left about Y, "forward" is world +X.
        { "yaw", new Vector3(0, 0, 2), new Vector3(2, 0, 0) },
        { "yaw", new Vector3(1, 0, 0), new Vector3(0, 0, -1) },
        // Pitched down a quarter about X, "forward" is world -Y.
        { "pitch", new Vector3(0, 0, 1), new Vector3(0, -1, 0) },
        { "pitch", new Vector3(0, 1, 0), new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Translations))]
    public void Translate_moves_along_the_objects_own_axes_whatever_turned_them(string turn, Vector3 step, Vector3 worldMove)
    {
        var o = Make(out var parent);
        parent.Position = new Vector3(5, 0, 0);
        // The turn is split between parent and object: what counts is the object's world rotation.
        var turnBy = turn == "yaw" ? SceneObject.Euler(0, 45, 0) : SceneObject.Euler(45, 0, 0);
        parent.Rotation = turnBy;
        o.LocalRotation = turnBy;
        var before = o.Position;
        o.Translate(step);
        AssertNear(worldMove, o.Position - before);
    }

    [Fact]
    public void Rotate_turns_about_the_objects_own_axes()
    {
        var o = Make(out _);
        o.Rotate(new Vector3(-90, 0, 0)); // nose up: forward is world +Y
        AssertNear(Vector3.UnitY, o.Forward);
        // A turn about its own Y now rolls it about the world's forward line, and up stays put.
        var up = o.Up;
        o.Rotate(new Vector3(0, 90, 0));
        AssertNear(up, o.Up);
        AssertNear(Vector3.UnitX, o.Forward);
    }

    [Theory]
    [InlineData(0f, 0f, -5f)]
    [InlineData(3f, 0f, 4f)]
    [InlineData(1f, 2f, 2f)]
    [InlineData(0f, 7f, 0f)]
    public void LookAt_points_forward_at_the_target_from_under_a_turned_parent(float x, float y, float z)
    {
        var o = Make(out var parent);
        parent.Position = new Vector3(1, 0, 1);
        parent.Rotation = SceneObject.Euler(0, 120, 0);
        o.LocalPosition = new Vector3(0, 0, 0);
        var target = parent.Position + new Vector3(x, y, z);
        o.LookAt(target);
        AssertNear(Vector3.Normalize(target - o.Position), o.Forward);
        Assert.False(float.IsNaN(o.Rotation.X));
    }

    [Fact]
    public void World_and_local_poses_agree_under_a_scaled_turned_parent()
    {
        var o = Make(out var parent);
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = SceneObject.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        o.LocalPosition = new Vector3(0, 1, 1);
        AssertNear(new Vector3(12, 2, 0), o.Position);
        o.Position = new Vector3(10, 0, -4);
        AssertNear(new Vector3(2, 0, 0), o.LocalPosition);
        AssertNear(new Vector3(10, 0, -4), Vector3.Transform(Vector3.Zero, o.LocalToWorld));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
