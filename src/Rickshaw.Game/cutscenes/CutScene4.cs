using Rickshaw.Platform.Scenes;
using static Rickshaw.Game.Cutscenes.CallStep;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// The conversation alone, on the scene's own shot: the phone rings, the two sides talk, and the
/// driver sets off along their path. Answering does not silence the ring.
/// </summary>
public sealed class CutScene4 : PhoneCallScene
{
    public SceneObject Driver = null!;
    public SceneObject CallButton = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;

    private static readonly CallStep[] Rings =
    [
        Wait(7), Show(CallPart.CallButton), LogAttend, CallStep.Ring,
    ];

    private static readonly CallStep[] Talk =
    [
        Hide(CallPart.CallButton),
        Wait(1), Show(CallPart.PassangerText),
        Wait(10), Show(CallPart.DriverText),
        Wait(7), Hide(CallPart.PassangerText), Hide(CallPart.DriverText),
        Wait(2), SetOff(CallPart.Driver),
        Wait(4), HandOver,
    ];

    protected override IReadOnlyList<CallStep> Opening => Rings;
    protected override IReadOnlyList<CallStep> Answer => Talk;
}
