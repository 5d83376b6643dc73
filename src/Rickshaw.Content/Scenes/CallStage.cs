using System.Numerics;
using Rickshaw.Content.World;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.Scenes;

/// <summary>
/// Setting the stage of a phone call in the town: figures placed and walking, and camera shots,
/// all given in the frame of a place of the town (a lane's start or a pavement spot), so a shot
/// reads as "from across the lane, at a passer-by's height" wherever the place is.
/// </summary>
internal static class CallStage
{
    public const float WalkingSpeed = 1.4f;
    /// <summary>Degrees from a lane's forward that a driver waiting on its stand faces: half towards
    /// the road, half towards the shot that sees him from the kerb.</summary>
    public const float StandFacing = 35f;
    /// <summary>Metres along the kerb from a level's passenger spot where a caller stands: clear of
    /// the lamp post that stands at every such spot.</summary>
    public const float CallerStepAside = 1.6f;
    // The shot of a caller on the pavement, in the frame of where they stand: from the kerb on the
    // side away from the lamp post, so the post stands behind them rather than beside them.
    public static readonly Vector3 CallerEye = new(2.6f, 1.4f, 3f);
    public static readonly Vector3 CallerSubject = new(-0.3f, 1.4f, 0);
    /// <summary>Narrower than the driving view's: a figure a few metres off fills the picture without
    /// the street bending round the edges.</summary>
    public const float FieldOfView = 45;
    // Far enough to see down a long street; the fog hides where the view ends.
    public const float ViewDistance = 180;

    /// <summary>
    /// The rickshaw stand beside a lane's start, in the lane's frame (+z up the lane, the pavement to
    /// the left): where the driver waits, his rickshaw parked at the kerb a few steps up the lane,
    /// and a shot from the lane that takes in both.
    /// </summary>
    public readonly record struct RickshawStand(float Sidewalk, float Kerb)
    {
        public Vector3 Driver => new(Sidewalk - 0.3f, Kerb, -4.8f);
        public Vector3 Rickshaw => new(-0.9f, 0, -8.5f);
        /// <summary>Back along the lane far enough that the driver and his rickshaw are both in the picture.</summary>
        public Vector3 Eye => new(-0.3f, 1.55f, 2.5f);
        /// <summary>Between the driver and the rickshaw, a little nearer him.</summary>
        public Vector3 Subject => new(Sidewalk + 1.2f, 1.2f, -6.6f);
    }

    /// <summary>A rickshaw of <paramref name="model"/> parked at <paramref name="at"/> of <paramref name="frame"/>,
    /// facing up the lane, its own driver's seat empty (he is out on the stand).</summary>
    public static SceneObject ParkedRickshaw(Scene scene, SceneObject frame, VehicleDefinition model, Vector3 at)
    {
        var riksha = VehicleModels.BuildShowpiece(scene, model);
        riksha.SetParent(frame, keepWorldPose: false);
        riksha.LocalPosition = at;
        riksha.FindChild(VehicleModels.DriverName)!.SetActive(false);
        return riksha;
    }

    /// <summary>A pivot at <paramref name="pose"/>, moved <paramref name="shift"/> in its own axes.</summary>
    public static SceneObject Frame(Scene scene, SceneObject? parent, string name, Pose pose, Vector3 shift = default)
    {
        var frame = scene.CreateObject(name, parent);
        frame.SetPositionAndRotation(pose.Position, pose.Rotation);
        frame.Translate(shift);
        return frame;
    }

    /// <summary>A figure of <paramref name="look"/> standing at <paramref name="at"/> in <paramref name="frame"/>,
    /// turned <paramref name="yaw"/> degrees from the frame's forward.</summary>
    public static SceneObject Figure(Scene scene, SceneObject frame, ActorLook look, string name, Vector3 at, float yaw)
    {
        var figure = ActorFigure.Build(scene, look, name);
        figure.SetParent(frame, keepWorldPose: false);
        figure.LocalPosition = at;
        figure.LocalRotation = SceneObject.Euler(0, yaw, 0);
        return figure;
    }

    /// <summary>A path for <paramref name="figure"/> through points of <paramref name="frame"/>; it stands
    /// until something starts it.</summary>
    public static WaypointMover Path(SceneObject figure, SceneObject frame, float speed, params Vector3[] points)
    {
        var mover = figure.AddComponent<WaypointMover>();
        mover.Speed = speed;
        foreach (var p in points) mover.Points.Add(frame.TransformPoint(p));
        return mover;
    }

    /// <summary>A camera at <paramref name="eye"/> of <paramref name="frame"/> turned towards <paramref name="subject"/>
    /// and held level, as on a tripod: tilted up or down, the town's walls and posts would lean in the
    /// picture, so the eye's height frames the figure instead. Of the active cameras the one with the
    /// highest <paramref name="depth"/> is seen.</summary>
    public static Camera Shot(Scene scene, SceneObject frame, string name, Vector3 eye, Vector3 subject, int depth,
        CameraTarget target = CameraTarget.Screen)
    {
        var o = scene.CreateObject(name, frame);
        o.LocalPosition = eye;
        o.LocalRotation = SceneObject.LookRotation(subject with { Y = eye.Y } - eye, Vector3.UnitY);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.Far = ViewDistance;
        camera.Depth = depth;
        camera.Target = target;
        return camera;
    }
}
