using Rickshaw.Platform.Scenes;
using static Rickshaw.Game.Cutscenes.CallStep;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// A quicker call: the passenger is shown, the phone rings sooner, and the driver takes longer
/// to set off before the fade. Answering does not silence the ring: its clip runs out by itself.
/// </summary>
public sealed class CutScene3 : PhoneCallScene
{
    public SceneObject Driver = null!;
    public SceneObject Passanger = null!;
    /// <summary>The scene's first camera: left as the scene set it.</summary>
    public SceneObject FirstCamera = null!;
    public SceneObject PassangerCamera = null!;
    public SceneObject CallButton = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;

    private static readonly CallStep[] Rings =
    [
        Show(CallPart.PassangerCamera),
        Wait(4), Show(CallPart.CallButton), CallStep.Ring, Set(CallPart.Driver, State, Ringing),
    ];

    private static readonly CallStep[] Talk =
    [
        Hide(CallPart.CallButton), Set(CallPart.Driver, State, Answering), Set(CallPart.Passanger, Talking, true),
        Wait(1), Show(CallPart.PassangerText),
        Wait(10), Show(CallPart.DriverText),
        Wait(7), Set(CallPart.Driver, State, HangingUp), Set(CallPart.Passanger, Talking, false),
        Wait(4), Hide(CallPart.PassangerCamera), Hide(CallPart.PassangerText), Hide(CallPart.DriverText),
        Wait(2), Set(CallPart.Driver, State, SettingOff), PausePath(CallPart.Driver, 1),
        Wait(10), HandOver,
    ];

    protected override IReadOnlyList<CallStep> Opening => Rings;
    protected override IReadOnlyList<CallStep> Answer => Talk;
}
