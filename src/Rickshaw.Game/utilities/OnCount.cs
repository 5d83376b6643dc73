using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Utilities;

/// <summary>
/// A counter that fires one event when a step lands it exactly on its lower bound and another
/// when a step lands it exactly on its upper bound. It is never clamped: a step may run it past
/// a bound, and then neither event fires until a later step lands on one again.
/// </summary>
public sealed class OnCount : Component
{
    public int valueMin;
    public int valueMax = 1;
    public int valueCurrent;
    public SceneEvent eventMin = new();
    public SceneEvent eventMax = new();

    // A counter that starts on a bound fires that bound's event as the scene loads.
    protected override void OnLoad() => Add(0);

    /// <summary>Moves the counter by <paramref name="value"/>. A step down (or of 0) that lands on
    /// the lower bound fires only its event, even when both bounds are equal.</summary>
    public void Add(int value)
    {
        valueCurrent += value;
        if (value <= 0 && valueCurrent == valueMin)
        {
            eventMin.Invoke();
            return;
        }
        if (value >= 0 && valueCurrent == valueMax) eventMax.Invoke();
    }
}
