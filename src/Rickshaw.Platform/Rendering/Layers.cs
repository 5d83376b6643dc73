namespace Rickshaw.Platform.Rendering;

/// <summary>The project's named layers (up to 32). Layer 0 is "Default".</summary>
public sealed class LayerTable
{
    public const int Count = 32;
    private readonly string?[] _names = new string?[Count];

    public LayerTable() => _names[0] = "Default";

    public void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"layer name '{name}' is already layer {existing}", nameof(name));
        _names[layer] = name;
    }

    /// <summary>The layer number of a name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name) => Array.IndexOf(_names, name);

    public string? LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : null;

    /// <summary>A mask of the named layers: bit 1 shifted by each layer's number. Unknown names add nothing.</summary>
    public int Mask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
