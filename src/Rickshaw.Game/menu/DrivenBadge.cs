using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Menu;

/// <summary>Shows its badge while the vehicle on display is the one the levels place ("Bike"), so
/// a press of select is seen to take.</summary>
public sealed class DrivenBadge : Component
{
    public SceneObject Badge = null!;
    /// <summary>The model the screen shows now.</summary>
    public Func<int> OnDisplay = null!;

    protected override void EachFrame() => Badge.SetActive(Engine.Store.GetInt(ProgressKeys.Bike) == OnDisplay());
}
