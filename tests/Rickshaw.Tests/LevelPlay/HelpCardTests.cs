using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>The help card over the top of the view covers no more of it than its text needs.</summary>
public class HelpCardTests
{
    [Fact]
    public void The_help_card_is_as_deep_as_its_text_a_one_line_wish_slim_and_a_levels_help_deep()
    {
        var run = GamePlayRun.Start(level: 0);
        run.Gm.SkipScene();
        run.Host.RunFrames(1);
        var gm = run.Gm;
        var layout = new UiLayout();
        float DeepWith(string text)
        {
            gm.Descriptiontext.Text = text;
            gm.DescriptionPannel.SetActive(true);
            layout.Build(run.Scene, 1280, 720);
            Assert.True(layout.TryGetRect(gm.DescriptionPannel.GetComponent<Panel>()!, out var card));
            Assert.True(layout.TryGetRect(gm.Descriptiontext, out var label));
            // The lines as the label breaks them stand inside the card, and it hangs from the same top edge.
            var lines = new List<string>();
            TextLines.Break(layout.Measure, text, gm.Descriptiontext.FontSize, false, label.Width, lines);
            Assert.True(lines.Count * gm.Descriptiontext.FontSize * TextLines.LineSpacing <= card.Height, $"'{text}' overflows its card");
            Assert.Equal(96, card.Y, 1);
            return card.Height;
        }

        var wish = DeepWith(GameManager.JourneyText);
        var help = DeepWith(gm._levelHandler[0].LevelDescription[0]);
        Assert.InRange(wish, 30, 64);
        Assert.True(help > wish + 2 * gm.Descriptiontext.FontSize, $"the help card is {help} px deep, the wish's {wish} px");
    }
}
