using System.Numerics;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// On the player's vehicle: the traffic nearest it is heard, each of the few closest cars on a
/// voice of its own, louder the nearer it is, higher the faster it goes, and from the side it is
/// on. The town's other cars stay quiet: a street's worth of engines would drown the rickshaw's.
/// </summary>
public sealed class TrafficSounds : Component
{
    /// <summary>A car is heard within this many metres.</summary>
    public const float Hearing = 35f;

    /// <summary>The town's traffic; found in the scene at start when not given.</summary>
    public TrafficControl? Traffic;
    /// <summary>One voice per car heard at once, nearest first.</summary>
    public AudioSource[] Voices = [];

    private TrafficDriver?[] _heard = [];
    private float[] _distance = [];

    protected override void OnStart() => Traffic ??= Scene.FindComponent<TrafficControl>();

    protected override void EachFrame()
    {
        if (_heard.Length != Voices.Length)
        {
            _heard = new TrafficDriver?[Voices.Length];
            _distance = new float[Voices.Length];
        }
        Array.Clear(_heard);
        var here = Object.Position;
        if (Time.TimeScale > 0 && Traffic is not null) Nearest(Traffic, here);
        var right = Object.Right;
        for (var i = 0; i < Voices.Length; i++)
        {
            var voice = Voices[i];
            if (_heard[i] is not { } car)
            {
                if (voice.IsPlaying) voice.Stop();
                continue;
            }
            var offset = car.Position - here;
            var closeness = 1 - _distance[i] / Hearing;
            voice.Volume = closeness * closeness;
            voice.Pan = _distance[i] > 0.5f ? Math.Clamp(Vector3.Dot(offset, right) / _distance[i], -1f, 1f) : 0;
            voice.Pitch = 0.8f + 0.5f * Math.Clamp(car.Speed / 12f, 0f, 1f);
            if (!voice.IsPlaying) voice.Play();
        }
    }

    // The closest cars within hearing, nearest first, into the fixed slots (no list is made per frame).
    private void Nearest(TrafficControl traffic, Vector3 here)
    {
        foreach (var car in traffic.Cars)
        {
            if (!car.Object.ActiveInScene) continue;
            var d = Vector3.Distance(car.Position, here);
            if (d >= Hearing) continue;
            for (var slot = 0; slot < _heard.Length; slot++)
            {
                if (_heard[slot] is not null && _distance[slot] <= d) continue;
                for (var k = _heard.Length - 1; k > slot; k--)
                {
                    _heard[k] = _heard[k - 1];
                    _distance[k] = _distance[k - 1];
                }
                _heard[slot] = car;
                _distance[slot] = d;
                break;
            }
        }
    }
}
