using Rickshaw.Platform.Rendering;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Content.Scenes;

/// <summary>Stands in for a scene whose builder is still being written: one line of text on a dark
/// screen, so the scene list keeps its indexes while the work goes on.</summary>
public static class PendingScene
{
    public static Action<Scene> Build(string name) => scene =>
    {
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>().Background = new Rgba(30, 30, 40);
        var label = scene.CreateObject("Label").AddComponent<TextLabel>();
        label.Text = $"{name}: not built yet";
    };
}
