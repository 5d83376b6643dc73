namespace Rickshaw.Platform.Ui;

/// <summary>
/// A list of calls set up by the scene and fired by one operation. Calls run in the order they
/// were added; a failing call ends the firing, like any other failure in a callback.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _calls = new();

    public int Count => _calls.Count;

    public SceneEvent Add(Action call)
    {
        _calls.Add(call);
        return this;
    }

    public void Invoke()
    {
        for (var i = 0; i < _calls.Count; i++) _calls[i]();
    }
}
