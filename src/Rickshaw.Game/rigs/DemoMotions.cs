using System.Numerics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Rigs;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 45;
    protected override void EachFrame() => Object.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}

/// <summary>Swings its object (a camera) slowly round a point, looking at it.</summary>
public sealed class Orbit : Component
{
    public Vector3 LookAt = new(0, 1.5f, 0);
    public float Radius = 17;
    public float Height = 10;
    public float RadiansPerSecond = 0.08f;
    public float StartAngle = -1.5f;

    protected override void EachFrame()
    {
        var a = (float)Time.GameSeconds * RadiansPerSecond + StartAngle;
        Object.Position = new Vector3(LookAt.X + MathF.Cos(a) * Radius, Height, LookAt.Z + MathF.Sin(a) * Radius);
        Object.LookAt(LookAt);
    }
}

/// <summary>Moves its object round a circle about the origin on the ground, facing where it goes.</summary>
public sealed class Circle : Component
{
    public float Radius = 14;
    public float RadiansPerSecond = 0.35f;

    protected override void EachFrame()
    {
        var a = (float)Time.GameSeconds * RadiansPerSecond;
        Object.Position = new Vector3(MathF.Cos(a) * Radius, 0, MathF.Sin(a) * Radius);
        Object.Rotation = SceneObject.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)), Vector3.UnitY);
    }
}

/// <summary>Runs the gauges up and down, each at its own pace, so every fill shows its motion.</summary>
public sealed class GaugeSweep : Component
{
    public Image[] Images = [];

    protected override void EachFrame()
    {
        for (var i = 0; i < Images.Length; i++)
            Images[i].FillAmount = 0.55f + 0.45f * MathF.Sin((float)Time.GameSeconds * (0.5f + 0.2f * i) + i);
    }
}
