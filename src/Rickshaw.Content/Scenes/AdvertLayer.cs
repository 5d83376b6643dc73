/*
 * Carries the advert switches and ordered advert rows from a data file into a scene.
 * AdvertLayer.Add loads an AdvertSettings and copies its values onto a new Adscaller component,
 * while Mark attaches a BannerScript holding a panel's request flags. The two calls share no state
 * here.
 */
using Rickshaw.Content.DataFiles;
using Rickshaw.Game.Ads;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Content.Scenes;

/// <summary>The advertising layer's configuration, read from data/adverts.json.</summary>
public sealed class AdvertSettings : IValidated
{
    public const string FileName = "adverts.json";

    public bool ResultAds = true;
    public bool ExitAds = true;
    public bool PauseAds = true;
    public bool LevelMenuAds = true;
    public List<AdOrderData> AdOrders = new();

    public static AdvertSettings Load() => DataFile.Load<AdvertSettings>(FileName);

    /// <summary>
    /// Runs lazily: each problem is produced only as the caller enumerates, and one row can yield
    /// several.
    /// </summary>
    public IEnumerable<string> Validate()
    {
        var seen = new HashSet<(int, int)>();
        for (var i = 0; i < AdOrders.Count; i++)
        {
            var r = AdOrders[i];
            var where = $"AdOrders[{i}]";
            // The checks below read the row's members, so a null row is reported and skipped.
            if (r is null) { yield return $"{where}: is missing"; continue; }
            // The message spells out the allowed values by hand, so it must change along with
            // Adscaller.PauseOrders.
            if (r.AdOrder is < 0 or >= Adscaller.PauseOrders) yield return $"{where}: AdOrder: {r.AdOrder} is not 0, 1 or 2";
            if (string.IsNullOrWhiteSpace(r.AdOrderName)) yield return $"{where}: AdOrderName: is empty";
            if (r.AdNumber < 0) yield return $"{where}: AdNumber: {r.AdNumber} is negative";
            // Uniqueness is per pair: (0, 1) and (1, 1) both pass, but a second (0, 1) is
            // reported.
            if (!seen.Add((r.AdOrder, r.AdNumber))) yield return $"{where}: order {r.AdOrder} has AdNumber {r.AdNumber} twice";
        }
    }
}

/// <summary>Puts the advertising layer into a scene whose panels ask for adverts, and marks panels.</summary>
public static class AdvertLayer
{
    public static Adscaller Add(Scene scene)
    {
        var settings = AdvertSettings.Load();
        var ads = scene.CreateObject("Adscaller").AddComponent<Adscaller>();
        ads.ResultAds = settings.ResultAds;
        ads.ExitAds = settings.ExitAds;
        ads.PauseAds = settings.PauseAds;
        ads.LevelMenuAds = settings.LevelMenuAds;
        // Appends to the component's own list, though the row objects themselves stay shared with
        // the settings.
        ads.AdOrders.AddRange(settings.AdOrders);
        return ads;
    }

    /// <summary>Gives <paramref name="panel"/> the requests it makes each time it is shown.</summary>
    public static BannerScript Mark(SceneObject panel, bool fail = false, bool pause = false, bool success = false,
        bool exit = false, bool other = false, bool banner = false)
    {
        var script = panel.AddComponent<BannerScript>();
        script.fail = fail;
        script.pause = pause;
        script.success = success;
        script.exit = exit;
        script.other = other;
        script.banner = banner;
        return script;
    }
}
