using Rickshaw.Platform.Scenes;
using static Rickshaw.Game.Cutscenes.CallStep;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// The first phone call: a passenger rings the driver, shown on their own camera; the player
/// answers with the call button, both sides talk, the driver sets off and the fade hands over
/// to the level.
/// </summary>
public sealed class CutScene1 : PhoneCallScene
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
        Wait(7), Show(CallPart.CallButton), Set(CallPart.Driver, State, Ringing), CallStep.Ring,
    ];

    private static readonly CallStep[] Talk =
    [
        Hide(CallPart.CallButton), SilenceRing, Set(CallPart.Driver, State, Answering), Set(CallPart.Passanger, Talking, true),
        Wait(1), Show(CallPart.PassangerText),
        Wait(10), Show(CallPart.DriverText),
        Wait(7), Set(CallPart.Driver, State, HangingUp), Set(CallPart.Passanger, Talking, false),
        Wait(4), Hide(CallPart.PassangerCamera), Hide(CallPart.PassangerText), Hide(CallPart.DriverText),
        Wait(2), Set(CallPart.Driver, State, SettingOff), PausePath(CallPart.Driver, 1),
        Wait(6), HandOver,
    ];

    protected override IReadOnlyList<CallStep> Opening => Rings;
    protected override IReadOnlyList<CallStep> Answer => Talk;
}
