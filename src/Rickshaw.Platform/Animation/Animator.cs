using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Animation;

/// <summary>
/// An actor's animation controller, reduced to what the game drives: named bool, integer and
/// float parameters. How the parameters pose the actor is the job of pose components that read them.
/// Code that reads or sets a parameter every frame resolves its name once into an
/// <see cref="AnimatorParameter"/>; the by-name calls are for scene wiring and tests.
/// </summary>
public sealed class Animator : Component
{
    private bool[] _bools = [];
    private int[] _ints = [];
    private float[] _floats = [];

    public void SetBool(AnimatorParameter p, bool value) => Slot(ref _bools, p.Id) = value;
    public void SetInteger(AnimatorParameter p, int value) => Slot(ref _ints, p.Id) = value;
    public void SetFloat(AnimatorParameter p, float value) => Slot(ref _floats, p.Id) = value;

    // A parameter never set reads as false, 0 or 0.0.
    public bool GetBool(AnimatorParameter p) => p.Id < _bools.Length && _bools[p.Id];
    public int GetInteger(AnimatorParameter p) => p.Id < _ints.Length ? _ints[p.Id] : 0;
    public float GetFloat(AnimatorParameter p) => p.Id < _floats.Length ? _floats[p.Id] : 0f;

    public void SetBool(string name, bool value) => SetBool(AnimatorParameter.Of(name), value);
    public void SetInteger(string name, int value) => SetInteger(AnimatorParameter.Of(name), value);
    public void SetFloat(string name, float value) => SetFloat(AnimatorParameter.Of(name), value);
    public bool GetBool(string name) => GetBool(AnimatorParameter.Of(name));
    public int GetInteger(string name) => GetInteger(AnimatorParameter.Of(name));
    public float GetFloat(string name) => GetFloat(AnimatorParameter.Of(name));

    private static ref T Slot<T>(ref T[] values, int id)
    {
        if (id >= values.Length) Array.Resize(ref values, Math.Max(id + 1, values.Length * 2));
        return ref values[id];
    }
}

/// <summary>
/// A parameter name resolved once: the same name gives the same handle in every animator, so a
/// component keeps it in a static field and no frame hashes a string to find its value.
/// </summary>
public readonly struct AnimatorParameter : IEquatable<AnimatorParameter>
{
    // Tests build scenes on several threads at once, so the one table of names is locked; only
    // resolving a name takes the lock, never reading or setting by handle.
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    // Id 0 is no name at all: a handle left unset reads as a parameter never set.
    private static readonly List<string> Names = [""];

    private AnimatorParameter(int id) => Id = id;

    internal int Id { get; }
    public string Name
    {
        get
        {
            lock (Ids) return Names[Id];
        }
    }

    public static AnimatorParameter Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids.Add(name, id);
            }
            return new AnimatorParameter(id);
        }
    }

    public bool Equals(AnimatorParameter other) => Id == other.Id;
    public override bool Equals(object? obj) => obj is AnimatorParameter p && Equals(p);
    public override int GetHashCode() => Id;
    public static bool operator ==(AnimatorParameter a, AnimatorParameter b) => a.Equals(b);
    public static bool operator !=(AnimatorParameter a, AnimatorParameter b) => !a.Equals(b);
    public override string ToString() => Name;
}
