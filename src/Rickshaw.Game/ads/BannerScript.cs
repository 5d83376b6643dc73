using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Ads;

/// <summary>
/// Sits on a panel and asks the advertising layer for the adverts its flags name each time the
/// panel is shown: the banner first, then one result advert for fail or success, then exit,
/// pause and level menu. Without an advertising layer in the scene it asks nothing.
/// </summary>
public sealed class BannerScript : Component
{
    public bool fail;
    public bool pause;
    public bool success;
    public bool exit;
    public bool other;
    public bool banner;

    protected override void OnActivate()
    {
        if (Adscaller.instance is not { } ads) return;
        if (banner) ads.show_smartbanner();
        if (fail || success) ads.on_fail_sucess_commercial_AD();
        if (exit) ads.on_exit_AD();
        if (pause) ads.on_pause_AD();
        if (other) ads.on_levelselection();
    }
}
