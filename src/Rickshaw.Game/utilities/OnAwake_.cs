using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Utilities;

/// <summary>Fires its event once, when the scene loads it: the scene's own set-up, wired without code.</summary>
public sealed class OnAwake_ : Component
{
    public SceneEvent eventVestra = new();

    protected override void OnLoad() => eventVestra.Invoke();
}
