using Rickshaw.Desktop;
using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Scenes;
using Rickshaw.Platform.Ui;

namespace Rickshaw.Tests.LevelPlay;

/// <summary>
/// While the passenger climbs in and gets out, the town is dimmed, not blacked out: a player
/// watching a black view for seconds takes it for a fault.
/// </summary>
public sealed class BoardingFadeTests : IDisposable
{
    // Darker than this the town can no longer be made out.
    private const byte NearBlack = 230;

    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), $"rickshaw-fade-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_saveDir)) Directory.Delete(_saveDir, recursive: true);
    }

    /// <summary>One showing of the cover: how long it stayed, how dark the veil got, how long the veil
    /// took to clear once the cover went.</summary>
    private sealed class Covering
    {
        public double Seconds;
        public byte Darkest;
        public double ClearedAfter = double.NaN;
    }

    private sealed class VeilWatch : Component
    {
        public readonly List<Covering> Coverings = new();
        public double LongestNearBlack;
        private double _nearBlack;
        private double _uncovered;
        private Panel? _veil;

        protected internal override void AfterEachFrame()
        {
            if (Ui_Handler.instance is not { } ui) return;
            _veil ??= Scene.Find("FadePanel")?.GetComponent<Panel>();
            var alpha = _veil?.Color.A ?? 0;
            var dt = Time.DeltaTime;
            _nearBlack = alpha >= NearBlack ? _nearBlack + dt : 0;
            LongestNearBlack = Math.Max(LongestNearBlack, _nearBlack);
            if (ui.FaidInPannel.ActiveSelf)
            {
                if (_uncovered >= 0) Coverings.Add(new Covering());
                _uncovered = -1;
                Coverings[^1].Seconds += dt;
            }
            else if (Coverings.Count > 0)
            {
                _uncovered = Math.Max(_uncovered, 0) + dt;
                if (alpha == 0 && double.IsNaN(Coverings[^1].ClearedAfter)) Coverings[^1].ClearedAfter = _uncovered;
            }
            if (Coverings.Count > 0) Coverings[^1].Darkest = Math.Max(Coverings[^1].Darkest, alpha);
        }
    }

    [Fact]
    public void At_the_pick_up_and_the_drop_the_town_is_dimmed_for_the_cover_and_clears_after_it_never_black()
    {
        var watch = new List<VeilWatch>();
        var options = LaunchOptions.Parse(["--headless", "--autoplay", "--level", "3", "--quit-after-levels", "1", "--seconds", "400",
            "--save-dir", _saveDir]);
        options.AfterSceneLoad.Add(engine =>
        {
            if (engine.ActiveScene?.Name == Rickshaw.Content.GameSetup.GamePlayScene)
                watch.Add(engine.ActiveScene.CreateObject("Veil watch").AddComponent<VeilWatch>());
        });
        int status;
        using (var session = new GameSession(options)) status = Program.RunHeadless(session);
        Assert.Equal(0, status);
        // Next on the complete panel loads the following level before the run ends: the first is the one played.
        var w = watch[0];
        Assert.True(w.LongestNearBlack < 0.1, $"the town was near black for {w.LongestNearBlack:F2} s on end");
        // The covers that last (the pick-up's and the drop's, 1.5 s each) are seen as a dimming and
        // are gone soon after; a cover for a single frame needs no veil.
        var seen = w.Coverings.Where(c => c.Seconds > 0.5).ToList();
        Assert.Equal(2, seen.Count);
        Assert.All(seen, c =>
        {
            Assert.True(c.Darkest >= 100, $"a {c.Seconds:F1} s cover dimmed the town only to alpha {c.Darkest}");
            Assert.InRange(c.ClearedAfter, 0.1, 1.0);
        });
    }
}
