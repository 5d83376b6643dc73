using System.Reflection;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Scenes;
using Rickshaw.Tests.Platform;

namespace Rickshaw.Tests.Cutscenes;

/// <summary>
/// A phone-call cutscene of type <typeparamref name="T"/> played as level 0's intro of a small
/// scene: a level controller shows it, every object field of the cutscene gets an object of its
/// own (hidden, but for the actors, which stand with an animation controller and a path), and a
/// cutscene panel of the controller shows, so that the hand-over can be seen to hide it.
/// </summary>
internal sealed class CallFixture<T> where T : Component, new()
{
    private static readonly string[] Actors = ["Driver", "Passanger", "Passanger1", "Riksha"];

    public readonly Fixture F;
    public readonly T Cut;
    public readonly SceneObject Panel;
    public readonly AudioSource Sound;
    private readonly Dictionary<string, SceneObject> _fields = new();

    public CallFixture()
    {
        T? cut = null;
        SceneObject? panel = null;
        AudioSource? sound = null;
        F = new Fixture((_, scene) =>
        {
            var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
            gm.call = Hidden(scene, "IncomingCall");
            gm.StartButton = scene.CreateObject("StartButton");
            gm.ChaseCamera = scene.CreateObject("ChaseCamera");
            gm.GameplaySound = scene.CreateObject("GameplaySound");
            panel = scene.CreateObject("CutScenePanel");
            gm.CutScenesPannels.Add(panel);

            var holder = scene.CreateObject(typeof(T).Name);
            cut = holder.AddComponent<T>();
            gm.NewCutScene.Add(holder);
            foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.FieldType == typeof(AudioSource))
                {
                    sound = scene.CreateObject("CallSound", holder).AddComponent<AudioSource>();
                    sound.Clip = new AudioClip("ring");
                    field.SetValue(cut, sound);
                    continue;
                }
                if (field.FieldType != typeof(SceneObject)) continue;
                var o = scene.CreateObject(field.Name, holder);
                o.AddComponent<Animator>();
                var mover = o.AddComponent<WaypointMover>();
                mover.Points.Add(new System.Numerics.Vector3(0, 0, 100));
                if (!Actors.Contains(field.Name)) o.SetActive(false);
                field.SetValue(cut, o);
                _fields[field.Name] = o;
            }
        }, 1f / 60f);
        Cut = cut!;
        Panel = panel!;
        Sound = sound!;
        // The controller's start-up shows the intro and, a moment later, hides its panels.
        F.Host.RunSeconds(0.05);
        Panel.SetActive(true);
    }

    public SceneObject this[string field] => _fields[field];
    /// <summary>The cutscene's object fields by name, with the object each was given.</summary>
    public IReadOnlyDictionary<string, SceneObject> Fields => _fields;
    public bool Has(string field) => _fields.ContainsKey(field);
    public Animator Anim(string field) => _fields[field].GetComponent<Animator>()!;

    public void Call(string operation) => typeof(T).GetMethod(operation)!.Invoke(Cut, null);

    /// <summary>Runs frames until <paramref name="condition"/> holds; returns the game and real seconds it took.</summary>
    public (double Game, double Real) Until(Func<bool> condition, string what, double limit = 120)
    {
        var time = F.Engine.Time;
        var (game, real) = (time.GameSeconds, time.RealSeconds);
        F.Host.RunUntil(condition, limit, what);
        return (time.GameSeconds - game, time.RealSeconds - real);
    }

    private static SceneObject Hidden(Scene scene, string name)
    {
        var o = scene.CreateObject(name);
        o.SetActive(false);
        return o;
    }
}
