using Rickshaw.Platform.Animation;

namespace Rickshaw.Game.Cutscenes;

/// <summary>Who or what a step of a phone call acts on: each call scene says which of its objects plays each part.</summary>
public enum CallPart
{
    None,
    Driver,
    /// <summary>The caller, or in a call with two passengers the one who walks up.</summary>
    Passanger,
    /// <summary>The second passenger of a call with two: the one on the phone.</summary>
    Passanger1,
    Riksha,
    DefaultCamera,
    DriverCamera,
    PassangerCamera,
    CallButton,
    DriverText,
    PassangerText,
}

/// <summary>What a step of a phone call does.</summary>
public enum CallAction
{
    /// <summary>Waits <see cref="CallStep.Value"/> game seconds before the next step.</summary>
    Wait,
    Show,
    Hide,
    SetInteger,
    SetBool,
    SetFloat,
    /// <summary>Holds the part's path mover for <see cref="CallStep.Value"/> seconds (0: until started again).</summary>
    PausePath,
    StartPath,
    /// <summary>Sets the part off along its path from where it stands, a second from now.</summary>
    SetOff,
    Ring,
    SilenceRing,
    /// <summary>Writes the line every call writes when it can be answered, or its talk begins.</summary>
    LogAttend,
    /// <summary>Shows the fade and asks the level controller, if there is one, to hand over to play.</summary>
    HandOver,
}

/// <summary>
/// One step of a phone call, as data: a wait, or an action on one part of the call's scene (for
/// the animation steps, the parameter and its value). A call is two lists of these: the steps from
/// its start to the ring, and the steps from the answer to the hand-over.
/// </summary>
public readonly record struct CallStep(CallAction Action, CallPart Part = CallPart.None, AnimatorParameter Parameter = default, float Value = 0)
{
    public static CallStep Wait(float seconds) => new(CallAction.Wait, Value: seconds);
    public static CallStep Show(CallPart part) => new(CallAction.Show, part);
    public static CallStep Hide(CallPart part) => new(CallAction.Hide, part);
    public static CallStep Set(CallPart part, AnimatorParameter parameter, int value) => new(CallAction.SetInteger, part, parameter, value);
    public static CallStep Set(CallPart part, AnimatorParameter parameter, bool value) => new(CallAction.SetBool, part, parameter, value ? 1 : 0);
    public static CallStep SetFloat(CallPart part, AnimatorParameter parameter, float value) => new(CallAction.SetFloat, part, parameter, value);
    public static CallStep PausePath(CallPart part, float seconds) => new(CallAction.PausePath, part, Value: seconds);
    public static CallStep StartPath(CallPart part) => new(CallAction.StartPath, part);
    public static CallStep SetOff(CallPart part) => new(CallAction.SetOff, part);
    public static readonly CallStep Ring = new(CallAction.Ring);
    public static readonly CallStep SilenceRing = new(CallAction.SilenceRing);
    public static readonly CallStep LogAttend = new(CallAction.LogAttend);
    public static readonly CallStep HandOver = new(CallAction.HandOver);
}
