namespace Rickshaw.Game.Rigs;

// The scenes name this type in lower case; the name is kept as they use it.
#pragma warning disable CS8981
/// <summary>A small data asset for the demo card: two pictures, a text and a health figure.</summary>
public sealed class scriptable
#pragma warning restore CS8981
{
    public string? img;
    public string? img2;
    public string tx = "";
    public int health;
}
