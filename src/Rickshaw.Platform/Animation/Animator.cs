using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Animation;

/// <summary>
/// An actor's animation controller, reduced to what the game drives: named bool, integer and
/// float parameters. How the parameters pose the actor is the job of pose components that read them.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => _bools[name] = value;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public void SetFloat(string name, float value) => _floats[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
}
