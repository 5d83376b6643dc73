using Rickshaw.Game.Utilities;
using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>
/// The lamp over a fuel point: it lights while a vehicle stands at the pump, so the player sees
/// the rickshaw is in the right place to fill up. The fuel point's collider relay keeps the list
/// of vehicles at the pump; the lamp follows it.
/// </summary>
public sealed class FuelPointLamp : Component
{
    public xCollider Relay = null!;
    public MeshRenderer Lamp = null!;
    public Rgba Idle = new(90, 110, 90);
    public Rgba Lit = new(120, 255, 120);

    protected override void OnStart()
    {
        Relay.onCollider = (_, _) => Show();
        Show();
    }

    private void Show() => Lamp.Color = Relay.list.Count > 0 ? Lit : Idle;
}
