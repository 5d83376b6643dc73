using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.LevelPlay;

/// <summary>A loading bar that fills at a fixed rate on game time and then loads a scene by index.</summary>
public sealed class Filler : Component
{
    // From empty the bar is full after 10 game seconds.
    private const float FillPerSecond = 0.1f;

    public Image filler = null!;
    public int SceneNumber;

    protected override void EachFrame()
    {
        filler.FillAmount += FillPerSecond * Time.DeltaTime;
        if (filler.FillAmount >= 1) Engine.Scenes.Load(SceneNumber);
    }
}
