using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Utilities;

/// <summary>Fires its event whenever <see cref="Call"/> is invoked: one name for a list of calls
/// that several buttons or events can share.</summary>
public sealed class OnCall : Component
{
    public SceneEvent eventVestra = new();

    public void Call() => eventVestra.Invoke();
}
