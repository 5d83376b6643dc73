using Rickshaw.Platform.Animation;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// The animation parameter names the passenger, vehicle and cutscene components set, in one place
/// so the components that set them and the poses that read them cannot drift apart; resolved
/// once, so setting or reading one each frame costs no string look-up.
/// </summary>
public static class ActorParameters
{
    /// <summary>Bool on the level controller's vehicle controls: a passenger is boarding or leaving.</summary>
    public static readonly AnimatorParameter Reverse = AnimatorParameter.Of("Reverse");
    /// <summary>Bool: the passenger sits in the vehicle.</summary>
    public static readonly AnimatorParameter SitCar = AnimatorParameter.Of("SitCar");
    /// <summary>Bool: the passenger hails the rickshaw.</summary>
    public static readonly AnimatorParameter HandCall = AnimatorParameter.Of("HandCall");
    /// <summary>Float: walking pace (0 stands).</summary>
    public static readonly AnimatorParameter Vertical = AnimatorParameter.Of("Vertical");
    /// <summary>Bool: swaps the sides of the walk and the gestures.</summary>
    public static readonly AnimatorParameter Mirror = AnimatorParameter.Of("Mirror");
    /// <summary>Bool: a pedestrian waves at the passing rickshaw.</summary>
    public static readonly AnimatorParameter Waving = AnimatorParameter.Of("Waving");
    /// <summary>Integer: the gesture of a story actor (5 answers the phone, 1 sets off).</summary>
    public static readonly AnimatorParameter State = AnimatorParameter.Of("state");
}
