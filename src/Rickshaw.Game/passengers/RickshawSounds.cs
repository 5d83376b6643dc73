using Rickshaw.Game.LevelPlay;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Input;
using Rickshaw.Platform.Movement;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.Passengers;

/// <summary>
/// On the player's vehicle: the engine runs, louder as the rickshaw goes faster, from the engine
/// start until the tank is empty or the level has its result, and the horn sounds on its button.
/// Both keep quiet while the game stands still, so a paused town is a silent one.
/// </summary>
public sealed class RickshawSounds : Component
{
    // The share of full volume the engine keeps at a standstill: it idles, it does not fall silent.
    private const float IdleVolume = 0.35f;

    public AudioSource EngineSound = null!;
    public AudioSource HornSound = null!;
    public AudioClip HornClip = null!;
    public VehicleController Vehicle = null!;

    protected override void EachFrame()
    {
        var gm = GameManager.instance;
        var live = gm is not null && Time.TimeScale > 0 && !gm.ClocksStopped;
        var running = live && gm!.StartEngine && gm.imgPetrol.FillAmount > 0;
        if (running != EngineSound.IsPlaying)
        {
            if (running) EngineSound.Play();
            else EngineSound.Stop();
        }
        if (running)
        {
            var pace = Math.Clamp(MathF.Abs(Vehicle.Speed) / Vehicle.TopSpeed, 0f, 1f);
            EngineSound.Volume = IdleVolume + (1 - IdleVolume) * pace;
        }
        if (live && Engine.Input.GetButtonDown(InputNames.Horn)) HornSound.PlayOneShot(HornClip);
    }
}
