using System.Numerics;
using Rickshaw.Game.Cutscenes;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.World;

/// <summary>
/// Builds a person out of primitive parts: head with hair, torso, arms with hands, legs with feet,
/// and a phone in the right hand that shows while they are on a call. The root carries the
/// <see cref="Animator"/> the game sets parameters on and the <see cref="ActorPose"/> that turns
/// those parameters into limb poses. The origin is on the ground between the feet, facing +Z.
/// </summary>
public static class ActorFigure
{
    public const string HipsName = "Hips";
    private const float FarDeviation = 0.055f;

    public static SceneObject Build(Scene scene, ActorLook look, string name = "Actor")
    {
        var root = scene.CreateObject(name);
        root.Layer = GameSetup.ActorLayer;
        root.AddComponent<Animator>();
        var skin = Rgba.Parse(look.Skin);
        var hair = Rgba.Parse(look.Hair);
        var shirt = Rgba.Parse(look.Shirt);
        var trousers = Rgba.Parse(look.Trousers);
        var shoes = Rgba.Parse(look.Shoes);

        // Beside the figure, outside its far form: a walker far off keeps it.
        Parts.Shadow(scene, root, Vector3.Zero, 0.8f * look.Height, 0.8f * look.Height);
        var figure = Parts.Pivot(scene, root, "Figure", Vector3.Zero);
        figure.LocalScale = new Vector3(look.Height);
        var hips = Parts.Pivot(scene, figure, HipsName, new Vector3(0, ActorPose.StandingHipHeight, 0));
        Parts.Box(scene, hips, "Pelvis", new Vector3(0, 0.02f, 0), new Vector3(0.34f, 0.18f, 0.21f), trousers);

        var spine = Parts.Pivot(scene, hips, "Spine", new Vector3(0, 0.08f, 0));
        Parts.Box(scene, spine, "Torso", new Vector3(0, 0.27f, 0), new Vector3(0.38f, 0.5f, 0.22f), shirt);
        Parts.Box(scene, spine, "Collar", new Vector3(0, 0.53f, 0), new Vector3(0.12f, 0.08f, 0.1f), skin);
        var head = Parts.Pivot(scene, spine, "Head", new Vector3(0, 0.57f, 0));
        Round(scene, head, "Face", MeshShape.Sphere, new Vector3(0, 0.13f, 0), new Vector3(0.23f, 0.27f, 0.24f), skin);
        Round(scene, head, "Hair", MeshShape.Sphere, new Vector3(0, 0.2f, -0.025f), new Vector3(0.25f, 0.17f, 0.25f), hair);
        Full(Parts.Box(scene, head, "Nose", new Vector3(0, 0.12f, 0.12f), new Vector3(0.04f, 0.06f, 0.04f), Parts.Shade(skin, 0.85f)));
        foreach (var side in new[] { -1f, 1f })
            Full(Parts.Box(scene, head, "Eye", new Vector3(side * 0.055f, 0.16f, 0.112f), new Vector3(0.035f, 0.03f, 0.02f), new Rgba(25, 20, 20)));

        var arms = new SceneObject[2];
        var elbows = new SceneObject[2];
        SceneObject? phone = null;
        for (var s = 0; s < 2; s++)
        {
            var side = s == 0 ? -1f : 1f;
            var label = s == 0 ? "L" : "R";
            var shoulder = Parts.Pivot(scene, spine, $"Shoulder {label}", new Vector3(side * 0.245f, 0.47f, 0));
            Parts.Box(scene, shoulder, $"Upper arm {label}", new Vector3(0, -0.14f, 0), new Vector3(0.11f, 0.3f, 0.11f), shirt);
            var elbow = Parts.Pivot(scene, shoulder, $"Elbow {label}", new Vector3(0, -0.29f, 0));
            Full(Parts.Box(scene, elbow, $"Forearm {label}", new Vector3(0, -0.12f, 0), new Vector3(0.09f, 0.25f, 0.09f), skin));
            Full(Parts.Mesh(scene, elbow, $"Hand {label}", MeshShape.Sphere, new Vector3(0, -0.28f, 0), new Vector3(0.1f, 0.11f, 0.08f), skin));
            // Far off, the hand (the same skin) is the forearm's end: one box to its rounded tip.
            Far(Parts.Box(scene, elbow, $"Far forearm {label}", new Vector3(0, -0.16f, 0), new Vector3(0.09f, 0.33f, 0.09f), skin));
            if (s == 1)
            {
                // The phone is held in the palm, its face towards the palm's inside.
                phone = Parts.Box(scene, elbow, "Phone", new Vector3(-0.04f, -0.3f, 0.03f), new Vector3(0.03f, 0.14f, 0.07f), new Rgba(20, 20, 25));
                phone.SetActive(false);
            }
            arms[s] = shoulder;
            elbows[s] = elbow;
        }

        var legs = new SceneObject[2];
        var knees = new SceneObject[2];
        for (var s = 0; s < 2; s++)
        {
            var side = s == 0 ? -1f : 1f;
            var label = s == 0 ? "L" : "R";
            var hip = Parts.Pivot(scene, hips, $"Hip {label}", new Vector3(side * 0.1f, -0.03f, 0));
            Parts.Box(scene, hip, $"Thigh {label}", new Vector3(0, -0.21f, 0), new Vector3(0.15f, 0.44f, 0.16f), trousers);
            var knee = Parts.Pivot(scene, hip, $"Knee {label}", new Vector3(0, -0.43f, 0));
            Parts.Box(scene, knee, $"Shin {label}", new Vector3(0, -0.21f, 0), new Vector3(0.12f, 0.42f, 0.13f), trousers);
            Parts.Box(scene, knee, $"Foot {label}", new Vector3(0, -0.455f, 0.05f), new Vector3(0.12f, 0.07f, 0.25f), shoes);
            legs[s] = hip;
            knees[s] = knee;
        }
        if (look.Skirt)
            Round(scene, hips, "Skirt", MeshShape.Cylinder, new Vector3(0, -0.3f, 0), new Vector3(0.42f, 0.62f, 0.36f), trousers);

        // Far off the figure is all boxes: the round parts squared, the small ones left out. The
        // most it strays is where the nose was, five centimetres in front of the squared face.
        figure.AddComponent<FarForm>().Deviation = FarDeviation;
        var pose = root.AddComponent<ActorPose>();
        pose.Rig = new ActorRig(figure, hips, spine, head, arms, elbows, legs, knees, phone!);
        return root;
    }

    /// <summary>A round part of the full figure and the box that stands for it far off; a
    /// cylinder's box keeps its height.</summary>
    private static void Round(Scene scene, SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Rgba color)
    {
        Full(Parts.Mesh(scene, parent, name, shape, at, size, color));
        var box = shape == MeshShape.Cylinder ? new Vector3(size.X * Parts.FarSquareSide, size.Y, size.Z * Parts.FarSquareSide) : size * Parts.FarCubeSide;
        Far(Parts.Box(scene, parent, $"Far {name.ToLowerInvariant()}", at, box, color));
    }

    private static void Full(SceneObject part) => Parts.InForm(part, ModelForm.Full);
    private static void Far(SceneObject part) => Parts.InForm(part, ModelForm.Far);
}
