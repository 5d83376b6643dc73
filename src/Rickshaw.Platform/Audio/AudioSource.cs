using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Audio;

/// <summary>A named sound. The host makes the actual samples; the game only names what it plays.</summary>
public sealed record AudioClip(string Name);

/// <summary>What plays sound: the desktop mixes through the sound card, tests and headless runs record.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip);
    bool IsPlaying(AudioSource source);
}

/// <summary>A sound source on an object: one clip played or looped, plus one-shots over it.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    /// <summary>Music plays at the player's music volume; everything else at the effects volume.</summary>
    public bool Music;
    public bool PlayOnActivate;

    public bool IsPlaying => Engine.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip is not null) Engine.Audio.Play(this);
    }

    public void Stop() => Engine.Audio.Stop(this);

    /// <summary>Plays <paramref name="clip"/> once, on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip) => Engine.Audio.PlayOneShot(this, clip);

    protected internal override void OnActivate()
    {
        if (PlayOnActivate) Play();
    }

    protected internal override void OnDeactivate() => Stop();
}

/// <summary>Plays nothing and remembers what was asked: for headless runs and tests.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly HashSet<AudioSource> _playing = new();
    public List<(AudioSource Source, AudioClip Clip)> OneShots { get; } = new();

    public void Play(AudioSource source) => _playing.Add(source);
    public void Stop(AudioSource source) => _playing.Remove(source);
    public void PlayOneShot(AudioSource source, AudioClip clip) => OneShots.Add((source, clip));
    public bool IsPlaying(AudioSource source) => _playing.Contains(source);
}
