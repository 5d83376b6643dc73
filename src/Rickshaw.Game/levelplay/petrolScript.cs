using Rickshaw.Platform.Physics;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;
using Rickshaw.Game.Passengers;

namespace Rickshaw.Game.LevelPlay;

/// <summary>Marks a fuel point. Refuelling itself is the vehicle's business; this only notes arrivals.</summary>
public sealed class petrolScript : Component
{
    private Image? _image;

    /// <summary>The image on the fuel point's own object, if it has one.</summary>
    public Image? image => _image;

    protected override void OnStart() => _image = GetComponent<Image>();

    protected override void OnTriggerEntry(Collider other)
    {
        if (other.Tag == TriggerTags.Player) Engine.Log.Info("huhuuhuhuhuhu");
    }
}
