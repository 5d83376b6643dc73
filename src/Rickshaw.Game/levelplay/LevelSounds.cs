using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Scenes;

namespace Rickshaw.Game.LevelPlay;

/// <summary>The moments of a level that have a sound of their own.</summary>
public enum Cue
{
    /// <summary>The parking gauge is full: the rickshaw is parked.</summary>
    Parked,
    /// <summary>A passenger sits down in the rickshaw, or climbs out of it.</summary>
    Boarding,
    /// <summary>A fare is paid at the drop.</summary>
    Coins,
    Completed,
    Failed,
    /// <summary>One of the clock's last ten seconds.</summary>
    Tick,
}

/// <summary>
/// The level's own sounds, apart from the rickshaw's and the music: the components call
/// <see cref="Play"/> at their moments, and this plays the cue's clip. It also ticks the clock's
/// last ten seconds and runs the pump's sound while the tank fills. It stays on when the result
/// panels hide the in-level sound, so a result is heard.
/// </summary>
public sealed class LevelSounds : Component
{
    public static LevelSounds? instance { get => Shared<LevelSounds>.Value; set => Shared<LevelSounds>.Value = value; }

    /// <summary>The clock ticks through this many last seconds.</summary>
    public const int TickSeconds = 10;

    public AudioSource Source = null!;
    /// <summary>Each cue's clip, by <see cref="Cue"/>; a cue without one is silent.</summary>
    public AudioClip?[] Clips = new AudioClip?[Enum.GetValues<Cue>().Length];
    /// <summary>Loops the pump's sound while the tank fills at a fuel point.</summary>
    public AudioSource RefuelSound = null!;

    private int _lastTick = int.MaxValue;

    protected override void OnLoad() => instance = this;

    /// <summary>Plays the cue's clip, when the scene has a level sound holder.</summary>
    public static void Play(Cue cue)
    {
        if (instance is { } sounds && sounds.Clips[(int)cue] is { } clip) sounds.Source.PlayOneShot(clip);
    }

    protected override void EachFrame()
    {
        if (GameManager.instance is not { } gm) return;
        var running = gm.TimeCount && Time.TimeScale > 0;
        // One tick as each whole second of the last ten begins, counted down as the label shows it.
        var second = (int)MathF.Ceiling(gm.TimeLeft);
        if (running)
        {
            if (second <= TickSeconds && second >= 1 && second < _lastTick) Play(Cue.Tick);
            _lastTick = second;
        }

        var filling = Time.TimeScale > 0 && gm.ImagePetrolPannelFiller.FillAmount > 0;
        if (filling != RefuelSound.IsPlaying)
        {
            if (filling) RefuelSound.Play();
            else RefuelSound.Stop();
        }
    }
}
