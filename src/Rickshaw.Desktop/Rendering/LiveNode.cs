using System.Numerics;
using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Desktop.Rendering;

/// <summary>
/// One branch of the scene that holds something drawn apart from the merged statics (moving parts,
/// ribbons, cameras), as the last full walk found it (see <see cref="LiveBranches"/>), with what the
/// frame's gather worked out for it.
/// </summary>
internal struct LiveNode(SceneObject o, int parent)
{
    public const long NeverGathered = long.MinValue / 2;

    public readonly SceneObject Object = o;
    public readonly int Parent = parent;
    /// <summary>The body on its object: drawn carried on past the last physics step.</summary>
    public RigidBody? Body;
    /// <summary>One past the last node of its branch.</summary>
    public int End;
    public int FirstPart, PartCount;
    public bool HoldsUnculled;
    /// <summary>The node of the nearest model at or above it with a far form, or -1; on that
    /// node, its far form (and that merged), this frame the cameras that see it and draw it in
    /// full or far, and whether the far ones drew the merged shape.</summary>
    public int Owner;
    public FarForm? FarForm;
    public StillFarForm? Still;
    public int FullFor, FarFor;
    public bool Merged;
    /// <summary>The forms the parts in its branch belong to, as <see cref="FormBit"/>s.</summary>
    public int BranchForms;

    /// <summary>On a model's node: the cameras that draw any of <paramref name="forms"/> of it
    /// part by part this frame (a branch holding no parts counts as wanted).</summary>
    public readonly int ViewsFor(int forms)
    {
        if (forms == 0) return ~0;
        var far = Merged ? 0 : FarFor;
        var views = (forms & FormBit(ModelForm.Full)) != 0 ? FullFor : 0;
        if ((forms & FormBit(ModelForm.Far)) != 0) views |= far;
        if ((forms & FormBit(ModelForm.Both)) != 0) views |= FullFor | far;
        return views;
    }
    public Matrix4x4 World;
    /// <summary>The frame that last gathered it, and how far its branch's parts reached from
    /// its origin then (while that frame runs, the reach found so far).</summary>
    public long GatheredAt;
    public float Extent;
    public float LastExtent;

    public static int FormBit(ModelForm form) => 1 << (int)form;

    /// <summary>Whether the picture shows a body's object (and its branch with it) elsewhere than
    /// where physics left it, carried on between steps (<see cref="RigidBody.ShownPose"/>), and there
    /// as a world matrix.</summary>
    public static bool IsCarriedOn(SceneObject o, RigidBody body, out Matrix4x4 world)
    {
        body.ShownPose(out var position, out var rotation);
        world = default;
        if (position == o.Position && rotation == o.Rotation) return false;
        world = Matrix4x4.CreateScale(o.LossyScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return true;
    }

    /// <summary>Scale, then rotation, then translation, built at once rather than as three matrices multiplied.</summary>
    public static Matrix4x4 LocalMatrix(SceneObject o)
    {
        var s = o.LocalScale;
        var m = Matrix4x4.CreateFromQuaternion(o.LocalRotation);
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.Translation = o.LocalPosition;
        return m;
    }

    /// <summary>How far a unit shape under <paramref name="world"/> reaches from its origin: the
    /// unit shapes fit a sphere of radius √3/2 (the capsule, 1 wide and 2 tall, one of 1).</summary>
    public static float ScaleOf(in Matrix4x4 world) =>
        MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
}
