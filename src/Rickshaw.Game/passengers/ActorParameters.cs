namespace Rickshaw.Game.Passengers;

/// <summary>
/// The animation parameter names the passenger, vehicle and cutscene components set, in one place
/// so the components that set them and the poses that read them cannot drift apart.
/// </summary>
public static class ActorParameters
{
    /// <summary>Bool on the level controller's vehicle controls: a passenger is boarding or leaving.</summary>
    public const string Reverse = "Reverse";
    /// <summary>Bool: the passenger sits in the vehicle.</summary>
    public const string SitCar = "SitCar";
    /// <summary>Bool: the passenger hails the rickshaw.</summary>
    public const string HandCall = "HandCall";
    /// <summary>Float: walking pace (0 stands).</summary>
    public const string Vertical = "Vertical";
    /// <summary>Bool: swaps the sides of the walk and the gestures.</summary>
    public const string Mirror = "Mirror";
    /// <summary>Bool: a pedestrian waves at the passing rickshaw.</summary>
    public const string Waving = "Waving";
    /// <summary>Integer: the gesture of a story actor (5 answers the phone, 1 sets off).</summary>
    public const string State = "state";
}
