using Rickshaw.Platform.Scenes;
using static Rickshaw.Game.Cutscenes.CallStep;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// A passenger on the street phones for a rickshaw: the shot moves from the street to the caller
/// and the driver before the phone rings; after the call a rickshaw drives off down the street.
/// The scene can also have the passenger wave the driver down and the driver pull up beside them.
/// </summary>
public sealed class CutScene2 : PhoneCallScene
{
    public SceneObject Driver = null!;
    public SceneObject Passanger = null!;
    public SceneObject Riksha = null!;
    public SceneObject DefaultCamera = null!;
    public SceneObject DriverCamera = null!;
    public SceneObject PassangerCamera = null!;
    public SceneObject CallButton = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;

    private static readonly CallStep[] Rings =
    [
        Set(CallPart.Passanger, Calling, 1), PausePath(CallPart.Passanger, 0), Set(CallPart.Riksha, Stop, true),
        Wait(4), Hide(CallPart.DefaultCamera), Show(CallPart.PassangerCamera),
        Wait(2), Set(CallPart.Passanger, Calling, 2),
        Wait(5), Show(CallPart.DriverCamera),
        Wait(3), Show(CallPart.CallButton), CallStep.Ring, Set(CallPart.Driver, State, Ringing),
    ];

    private static readonly CallStep[] Talk =
    [
        Hide(CallPart.CallButton), Set(CallPart.Driver, State, Answering), Set(CallPart.Passanger, Calling, 3), SilenceRing,
        Wait(3), Show(CallPart.PassangerText),
        Wait(10), Show(CallPart.DriverText),
        Wait(9), Set(CallPart.Driver, State, HangingUp), Set(CallPart.Passanger, Calling, 4),
        Wait(4), Hide(CallPart.PassangerCamera), Hide(CallPart.PassangerText), Hide(CallPart.DriverText), Hide(CallPart.DriverCamera),
        Show(CallPart.DefaultCamera), Set(CallPart.DefaultCamera, Call, true), SetOff(CallPart.Riksha), Set(CallPart.Riksha, Stop, false),
        Wait(15), HandOver,
    ];

    /// <summary>The passenger hails the driver: stops and raises a hand, and the driver sets off towards them.</summary>
    private static readonly CallStep[] Hail =
    [
        SetFloat(CallPart.Passanger, Vertical, 0), Set(CallPart.Passanger, HandCall, true), PausePath(CallPart.Passanger, 0),
        SetOff(CallPart.Driver),
    ];

    /// <summary>The driver has come up to the passenger: the call can be taken.</summary>
    private static readonly CallStep[] Arrival =
    [
        Show(CallPart.CallButton), PausePath(CallPart.Driver, 0), Set(CallPart.Driver, Stop, true), Set(CallPart.Passanger, HandCall, false),
    ];

    protected override IReadOnlyList<CallStep> Opening => Rings;
    protected override IReadOnlyList<CallStep> Answer => Talk;

    public void PassangerCall() => Play(Hail);

    public void DriverArrive() => Play(Arrival);
}
