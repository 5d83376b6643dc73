/*
 * Steps a call card through its ten seconds and looks just before and just after each change.
 * Times run on from Calling: the second text is due at 3 s and the card hides at 10 s.
 */
using Rickshaw.Game.Cutscenes;
using Rickshaw.Platform.Scenes;
using Rickshaw.Tests.Platform;

namespace Rickshaw.Tests.Cutscenes;

public class CallPanelTests
{
    [Fact]
    public void Calling_shows_the_first_text_the_second_3_s_later_and_the_panel_hides_itself_at_10_s()
    {
        callpannel? panel = null;
        var f = new Fixture((_, scene) =>
        {
            var card = scene.CreateObject("Card");
            panel = card.AddComponent<callpannel>();
            panel.texts = [scene.CreateObject("First", card), scene.CreateObject("Second", card), scene.CreateObject("Unused", card)];
            // The texts start hidden, so any that is active later was shown by Calling.
            foreach (var t in panel.texts) t.SetActive(false);
        }, 0.05f);
        var p = panel!;
        var (first, second, unused) = (p.texts[0], p.texts[1], p.texts[2]);
        p.Calling();
        Assert.True(first.ActiveInScene);
        // With 0.05 s frames the checks fall at about 2.95, 3.05, 9.95 and 10.05 s, one frame
        // either side of each change.
        f.Host.RunSeconds(2.95);
        Assert.False(second.ActiveSelf);
        f.Host.RunSeconds(0.1);
        Assert.True(second.ActiveInScene && first.ActiveInScene);
        f.Host.RunSeconds(6.9);
        Assert.True(p.Object.ActiveSelf);
        f.Host.RunSeconds(0.1);
        Assert.False(p.Object.ActiveSelf);
        // The card goes as a whole: its texts keep their own flags, and the third was never used.
        Assert.True(first.ActiveSelf && second.ActiveSelf);
        Assert.False(unused.ActiveSelf);
    }
}
