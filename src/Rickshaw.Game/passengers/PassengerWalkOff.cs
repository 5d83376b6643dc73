using Rickshaw.Platform.Animation;
using Rickshaw.Platform.Navigation;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// On a passenger: once let off (taken off the seat it rode on, its walker switched back on), it
/// steps out to the kerb side and walks a few paces away from the rickshaw, then stands. Without
/// it the walker would carry on to where the seat stood when it sat down, across town, and the
/// search for that long way would stall the frame of the drop. Its walking pace is cleared, so
/// from here it walks only while it really moves.
/// </summary>
public sealed class PassengerWalkOff : Component
{
    /// <summary>Metres to the rickshaw's left (traffic keeps left, so the kerb is there) and ahead.</summary>
    public float Aside = 3.5f;
    public float Ahead = 5f;

    private NavAgent _agent = null!;
    private Animator _animator = null!;
    private SceneObject? _seat;

    protected override void OnStart()
    {
        _agent = GetComponent<NavAgent>()!;
        _animator = GetComponent<Animator>()!;
    }

    // After the frame's sequences, so the walker is sent on before it plans from the stale goal.
    protected override void AfterEachFrame()
    {
        var parent = Object.Parent;
        if (parent is not null)
        {
            _seat = parent;
            return;
        }
        if (_seat is null || !_agent.Enabled) return;
        _agent.Destination = Object.Position - _seat.Right * Aside + _seat.Forward * Ahead;
        _animator.SetFloat(ActorParameters.Vertical, 0);
        _seat = null;
    }
}
