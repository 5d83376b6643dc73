using Rickshaw.Platform.Scenes;
using static Rickshaw.Game.Cutscenes.CallStep;
using static Rickshaw.Game.Cutscenes.PhoneCall;

namespace Rickshaw.Game.Cutscenes;

/// <summary>
/// The driver waits at the kerb while one passenger walks up; another, on the phone elsewhere,
/// calls. Answering does not silence the ring.
/// </summary>
public sealed class CutScene6 : PhoneCallScene
{
    // The walker's pace: an unhurried stroll.
    private const float StrollPace = 0.2f;

    public SceneObject Driver = null!;
    /// <summary>The passenger who walks up.</summary>
    public SceneObject Passanger = null!;
    /// <summary>The passenger on the phone.</summary>
    public SceneObject Passanger1 = null!;
    public SceneObject PassangerCamera = null!;
    public SceneObject CallButton = null!;
    public SceneObject DriverText = null!;
    public SceneObject PassangerText = null!;

    private static readonly CallStep[] Rings =
    [
        PausePath(CallPart.Driver, 0), Set(CallPart.Driver, Stop, true), StartPath(CallPart.Passanger),
        SetFloat(CallPart.Passanger, Vertical, StrollPace),
        Wait(2), Show(CallPart.PassangerCamera),
        Wait(7), Show(CallPart.CallButton), LogAttend, CallStep.Ring,
    ];

    private static readonly CallStep[] Talk =
    [
        Hide(CallPart.CallButton), Set(CallPart.Passanger1, Talking, true),
        Wait(1), Show(CallPart.PassangerText),
        Wait(10), Show(CallPart.DriverText),
        Wait(7), Set(CallPart.Passanger1, Talking, false),
        Wait(7), Hide(CallPart.PassangerCamera), Hide(CallPart.PassangerText), Hide(CallPart.DriverText),
        Wait(2), Wait(4), HandOver,
    ];

    protected override IReadOnlyList<CallStep> Opening => Rings;
    protected override IReadOnlyList<CallStep> Answer => Talk;
}
