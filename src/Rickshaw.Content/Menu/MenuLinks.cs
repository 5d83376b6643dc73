using Rickshaw.Content.DataFiles;

namespace Rickshaw.Content.Menu;

/// <summary>The menu's outside links, read from data/menu.json. An address left empty means the
/// game has no such page: its button is not shown, rather than opening a stand-in site.</summary>
public sealed class MenuLinks : IValidated
{
    public const string FileName = "menu.json";

    public string StorePageUrl = "";
    public string DeveloperPageUrl = "";
    public string PrivacyUrl = "";

    public static MenuLinks Load() => DataFile.Load<MenuLinks>(FileName);

    public IEnumerable<string> Validate()
    {
        foreach (var (field, value) in new[] { ("StorePageUrl", StorePageUrl), ("DeveloperPageUrl", DeveloperPageUrl), ("PrivacyUrl", PrivacyUrl) })
            if (value is not "" && (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)))
                yield return $"menu: {field}: '{value}' is not an http or https address";
    }
}
