using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Rigs;

// The scenes name this type in lower case; the name is kept as they use it.
#pragma warning disable CS8981
/// <summary>Fills a card from a data asset at start: its text and its two pictures.</summary>
public sealed class dd : Component
#pragma warning restore CS8981
{
    public scriptable canvasInfo = null!;
    public Image im = null!;
    public Image im2 = null!;
    public TextLabel t = null!;

    protected override void OnStart()
    {
        t.Text = canvasInfo.tx;
        im.Picture = canvasInfo.img;
        im2.Picture = canvasInfo.img2;
    }
}
