using Rickshaw.Platform.Scenes;
using static Rickshaw.Game.Cutscenes.CallStep;

namespace Rickshaw.Game.Cutscenes;

/// <summary>A call that is already ringing as the scene begins: it can be answered at once.</summary>
public sealed class CutScene5 : PhoneCallScene
{
    /// <summary>Kept for the scene's wiring; no step of this call moves the driver.</summary>
    public SceneObject Driver = null!;
    public SceneObject CallButton = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;

    private static readonly CallStep[] Rings =
    [
        Show(CallPart.CallButton), LogAttend, CallStep.Ring,
    ];

    private static readonly CallStep[] Talk =
    [
        Hide(CallPart.CallButton), SilenceRing,
        Wait(1), Show(CallPart.PassangerText),
        Wait(10), Show(CallPart.DriverText),
        Wait(8), Hide(CallPart.PassangerText), Hide(CallPart.DriverText),
        Wait(2), Wait(4), HandOver,
    ];

    protected override IReadOnlyList<CallStep> Opening => Rings;
    protected override IReadOnlyList<CallStep> Answer => Talk;
}
