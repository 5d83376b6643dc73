using System.Numerics;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// A pin hanging over a waiting fare's head, bobbing and turning so it catches the eye down a street
/// before the fare is big enough on screen to be told from the pavement. It goes for good once the
/// pick-up lets the fare walk to the seat: from then on the fare is in the rickshaw's bay.
/// </summary>
public sealed class FareMarker : Component
{
    public PassangerController Fare = null!;
    public float BobHeight = 0.15f;
    public float BobsPerSecond = 0.8f;
    public float TurnDegreesPerSecond = 90;

    private Vector3 _rest;
    private float _clock;

    protected override void OnLoad() => _rest = Object.LocalPosition;

    protected override void EachFrame()
    {
        if (Fare.PickBool)
        {
            Object.SetActive(false);
            return;
        }
        _clock += Time.DeltaTime;
        Object.LocalPosition = _rest + new Vector3(0, BobHeight * MathF.Sin(_clock * BobsPerSecond * MathF.Tau), 0);
        Object.LocalRotation = SceneObject.Euler(0, _clock * TurnDegreesPerSecond, 0);
    }
}
