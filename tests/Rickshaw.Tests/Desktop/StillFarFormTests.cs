using System.Numerics;
using Rickshaw.Desktop.Rendering;
using Rickshaw.Platform.Rendering;

namespace Rickshaw.Tests.Desktop;

/// <summary>A far form merged into one shape: only once its parts stand still, placed as the parts
/// are, in the colours the parts have each frame (a car's brake lamps light far off too), and in
/// the room made for it when its model was found.</summary>
public class StillFarFormTests
{
    private static (StillFarForm Form, MeshRenderer Body, MeshRenderer Lamp) Car()
    {
        var form = new StillFarForm();
        var body = new MeshRenderer { Color = new Rgba(200, 40, 40) };
        var lamp = new MeshRenderer { Color = new Rgba(90, 10, 10) };
        var box = ShapeGeometry.For(MeshShape.Box);
        form.Reserve(2 * box.Positions.Length, 2 * box.Indices.Length, 2);
        form.BeginBuild();
        Assert.True(form.AddPart(body, 0, ShapeGeometry.For(MeshShape.Box), Matrix4x4.CreateScale(2, 1, 4)));
        Assert.True(form.AddPart(lamp, 0, ShapeGeometry.For(MeshShape.Box), Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, 0.5f, -2)));
        form.EndBuild();
        return (form, body, lamp);
    }

    [Fact]
    public void The_merged_shape_holds_each_part_where_it_stands_in_the_colours_it_has_now()
    {
        var (form, _, lamp) = Car();
        var shape = form.Shape!;
        var box = ShapeGeometry.For(MeshShape.Box).Positions.Length;
        Assert.Equal(2 * box, shape.Positions.Length);
        Assert.Equal(new Vector3(1, 0.5f, 2), shape.Positions.Take(box).Aggregate(Vector3.Max));
        Assert.Equal(new Vector3(0.25f, 0.75f, -1.75f), shape.Positions.Skip(box).Aggregate(Vector3.Max));
        Assert.Equal(new Vector3(-0.25f, 0.25f, -2.25f), shape.Positions.Skip(box).Aggregate(Vector3.Min));
        Assert.Equal(new Vector3(0.25f, 0.75f, -2.25f).Length(), form.Reach, 3);

        lamp.Color = new Rgba(255, 30, 30);
        var colors = form.Colors();
        Assert.Equal(SceneRenderer.ToColor(new Rgba(200, 40, 40)), colors[0]);
        Assert.Equal(SceneRenderer.ToColor(lamp.Color), colors[^1]);

        // A see-through part cannot be drawn among the solid ones: the parts go apart again.
        lamp.Color = new Rgba(255, 30, 30, 128);
        Assert.True(form.Colors().IsEmpty);
    }

    [Fact]
    public void Parts_are_merged_only_once_they_have_stood_still_and_a_move_drops_the_shape()
    {
        var form = new StillFarForm();
        form.Reserve(0, 0, 0);
        // A walker's limbs: a new pose every frame, never merged.
        for (var frame = 0; frame < 100; frame++) Assert.False(form.Watch(stamp: frame, frame));
        for (var frame = 100; frame < 100 + StillFarForm.StillFrames; frame++) Assert.False(form.Watch(7, frame));
        Assert.True(form.Watch(7, 100 + StillFarForm.StillFrames));

        var (car, _, _) = Car();
        Assert.False(car.Watch(1, 0));
        Assert.Null(car.Shape);
    }

    [Fact]
    public void Parts_on_two_layers_are_refused_and_not_tried_again_until_room_is_made_afresh()
    {
        var form = new StillFarForm();
        var box = ShapeGeometry.For(MeshShape.Box);
        form.Reserve(2 * box.Positions.Length, 2 * box.Indices.Length, 2);
        form.Watch(1, 0);
        form.BeginBuild();
        Assert.True(form.AddPart(new MeshRenderer(), 0, box, Matrix4x4.Identity));
        Assert.False(form.AddPart(new MeshRenderer(), 3, box, Matrix4x4.Identity));
        form.Refuse();
        Assert.False(form.Watch(1, 1000));
        // Only one of the two parts went in: the room is not filled, no shape.
        form.EndBuild();
        Assert.Null(form.Shape);
        form.Reserve(2 * box.Positions.Length, 2 * box.Indices.Length, 2);
        form.Watch(1, 1000);
        Assert.True(form.Watch(1, 1000 + StillFarForm.StillFrames));
    }
}
