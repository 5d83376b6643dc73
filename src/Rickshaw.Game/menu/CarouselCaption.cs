using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Game.Menu;

/// <summary>Names the vehicle the menu's carousel shows, whichever operation put it there.</summary>
public sealed class CarouselCaption : Component
{
    public MainMenuHandler Menu = null!;
    public TextLabel Label = null!;
    public List<string> Names = new();

    protected override void EachFrame()
    {
        var i = Menu.index;
        if (i >= 0 && i < Names.Count) Label.Text = Names[i];
    }
}
