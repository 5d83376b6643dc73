using Rickshaw.Platform.Scenes;
using static Rickshaw.Game.Cutscenes.CallStep;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// No phone to answer: the driver stops and the conversation runs as soon as the scene begins.
/// <see cref="PhoneCallScene.OnAcceptCall"/> silences the sound and runs the conversation once more each time.
/// </summary>
public sealed class CutScene7 : PhoneCallScene
{
    public SceneObject Driver = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;

    private static readonly CallStep[] Conversation =
    [
        Wait(4), Show(CallPart.PassangerText),
        Wait(10), Show(CallPart.DriverText),
        Wait(8), Hide(CallPart.PassangerText), Hide(CallPart.DriverText),
        Wait(2), Wait(4), HandOver,
    ];

    private static readonly CallStep[] Stops = [LogAttend, Set(CallPart.Driver, Stop, true), PausePath(CallPart.Driver, 0), .. Conversation];
    private static readonly CallStep[] Again = [SilenceRing, .. Conversation];

    protected override IReadOnlyList<CallStep> Opening => Stops;
    protected override IReadOnlyList<CallStep> Answer => Again;
}
