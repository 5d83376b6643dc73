using System.Text.Json;

namespace Rickshaw.Platform.Storage;

/// <summary>
/// Names and strings of a parsed player file that .NET cannot turn into text: an escaped half of
/// a surrogate pair without its other half (<c>"\udc00"</c>) parses, but reading it throws. The
/// readers ask here first, so such an entry is one unusable entry, never a crash at every start.
/// </summary>
internal static class JsonText
{
    /// <summary>The property's name, or null when it is not text.</summary>
    public static string? NameOf(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Whether every name and string in <paramref name="value"/>, however deep, reads as text.</summary>
    public static bool IsReadable(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                    if (NameOf(property) is null || !IsReadable(property.Value)) return false;
                return true;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                    if (!IsReadable(item)) return false;
                return true;
            case JsonValueKind.String:
                try
                {
                    value.GetString();
                    return true;
                }
                catch (InvalidOperationException)
                {
                    return false;
                }
            default:
                return true;
        }
    }
}
