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

    /// <summary>After <paramref name="scene"/> is unloaded (its sources are stopped by then):
    /// a backend lets go of anything else it kept of it, so the scene can be collected.</summary>
    void SceneUnloaded(Scene scene) { }
}

/// <summary>A sound source on an object: one clip played or looped, plus one-shots over it. The
/// mixer follows <see cref="Volume"/>, <see cref="Pitch"/>, <see cref="Pan"/> and
/// <see cref="Ducked"/> while the clip plays, gliding to each new value so nothing clicks.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    /// <summary>A share of full loudness, 0..1, under the player's volumes.</summary>
    public float Volume = 1f;
    /// <summary>Playback speed of the clip: 2 plays it an octave higher in half the time.</summary>
    public float Pitch = 1f;
    /// <summary>Where it is heard from: -1 left, 0 ahead, 1 right.</summary>
    public float Pan;
    /// <summary>Held well down under something that matters more (a pause panel over the music), not cut.</summary>
    public bool Ducked;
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

/// <summary>
/// Plays nothing and remembers what was asked: for headless runs, tests, and a window without a
/// sound card. It forgets a scene's sounds when the scene is unloaded, and keeps only the latest
/// one-shots, so a long session keeps no unloaded scene alive through the sounds it once played.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    /// <summary>Far more than any test looks back on; a scene that types or honks all session
    /// long still holds only this many.</summary>
    public const int OneShotsKept = 512;

    private readonly HashSet<AudioSource> _playing = new();
    private readonly List<(AudioSource Source, AudioClip Clip)> _oneShots = new();

    /// <summary>The one-shots played, oldest first: at most <see cref="OneShotsKept"/>, none from an unloaded scene.</summary>
    public IReadOnlyList<(AudioSource Source, AudioClip Clip)> OneShots => _oneShots;

    public void Play(AudioSource source) => _playing.Add(source);
    public void Stop(AudioSource source) => _playing.Remove(source);

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (_oneShots.Count == OneShotsKept) _oneShots.RemoveAt(0);
        _oneShots.Add((source, clip));
    }

    public bool IsPlaying(AudioSource source) => _playing.Contains(source);

    public void SceneUnloaded(Scene scene)
    {
        _oneShots.RemoveAll(s => s.Source.Scene == scene);
        _playing.RemoveWhere(s => s.Scene == scene);
    }
}
