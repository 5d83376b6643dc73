namespace Rickshaw.Game.Passengers;

/// <summary>The tags of the trigger volumes the player's vehicle and the passengers react to, and
/// of the player's vehicle itself, which traffic, bays and fuel points react to.</summary>
public static class TriggerTags
{
    public const string Player = "Player";
    public const string PickPoint = "PickPoint";
    public const string DropPoint = "DropPoint";
    public const string PetrolCollider = "PetrolCollider";
    public const string Waving = "Waving";
    public const string Sit = "Sit";
}
