using Raylib_cs;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Desktop.Audio;

/// <summary>
/// Mixes the game's sources through raylib. Each source plays its clip on its own alias of the
/// clip's sound; a looping source streams its clip round and round (a restarted sound would gap
/// for a frame at every turn); one-shots take the next of a few aliases per clip so rapid ones overlap.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int OneShotVoices = 4;
    private const int StreamChunk = 2048;

    private readonly Dictionary<string, (Sound Sound, short[] Samples)> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Sound[] Voices, int Next)> _oneShots = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Sound> _voices = new();
    private readonly Dictionary<AudioSource, Loop> _loops = new();

    private sealed class Loop
    {
        public required AudioStream Stream;
        public required short[] Samples;
        public int Position;
    }

    private readonly PlayerSettings _settings;
    private readonly IReadOnlyDictionary<string, short[]> _synthesised;

    private RaylibAudio(PlayerSettings settings, IReadOnlyDictionary<string, short[]> synthesised)
    {
        _settings = settings;
        _synthesised = synthesised;
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        foreach (var name in ClipSynth.KnownNames) Clip(name);
    }

    /// <summary>The sound device opened, where there may be a sound card, and the known clips'
    /// samples made for it: none of it needs the window or the player's settings, and making the
    /// clips is most of opening the sound, so the host has it done on another core from the start.</summary>
    public static PreparedSound Prepare()
    {
        var clips = new Dictionary<string, short[]>(StringComparer.Ordinal);
        if (NoSoundCard()) return new PreparedSound(false, clips);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return new PreparedSound(false, clips);
        foreach (var name in ClipSynth.KnownNames) clips[name] = ClipSynth.Generate(name);
        return new PreparedSound(true, clips);
    }

    /// <summary>The sound card's mixer, or <see cref="SilentAudio"/> with one warning when there is none.</summary>
    /// <param name="settings">The player's volumes, followed while sounds play.</param>
    public static IAudioBackend Open(GameLog log, PlayerSettings settings, PreparedSound prepared)
    {
        if (prepared.DeviceReady) return new RaylibAudio(settings, prepared.Clips);
        log.Warning("no audio device could be opened; the game runs silently");
        return new SilentAudio();
    }

    /// <summary>Linux says outright when it has no sound card (or no sound support at all); asking
    /// the mixer anyway only fills the terminal with the sound library's complaints. A sound
    /// server named in the environment may still play, so it is always tried.</summary>
    private static bool NoSoundCard()
    {
        const string cards = "/proc/asound/cards";
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        try
        {
            return !File.Exists(cards) || File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private (Sound Sound, short[] Samples) Clip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        var samples = _synthesised.TryGetValue(name, out var made) ? made : ClipSynth.Generate(name);
        Sound sound;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = ClipSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        clip = (sound, samples);
        _clips[name] = clip;
        return clip;
    }

    public void Play(AudioSource source)
    {
        if (source.Clip is null) return;
        Stop(source);
        var (sound, samples) = Clip(source.Clip.Name);
        if (source.Loop)
        {
            var stream = Raylib.LoadAudioStream(ClipSynth.SampleRate, 16, 1);
            var loop = new Loop { Stream = stream, Samples = samples };
            _loops[source] = loop;
            Raylib.SetAudioStreamVolume(stream, Loudness(source));
            Feed(loop);
            Raylib.PlayAudioStream(stream);
            return;
        }
        var voice = Raylib.LoadSoundAlias(sound);
        _voices[source] = voice;
        Raylib.SetSoundVolume(voice, Loudness(source));
        Raylib.PlaySound(voice);
    }

    /// <summary>Stops the source and lets go of what it held. Sources stop when their object is
    /// deactivated, and a scene's unload deactivates them all, so nothing outlives its scene.</summary>
    public void Stop(AudioSource source)
    {
        if (_voices.Remove(source, out var voice))
        {
            Raylib.StopSound(voice);
            Raylib.UnloadSoundAlias(voice);
        }
        if (_loops.Remove(source, out var loop))
        {
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (!_oneShots.TryGetValue(clip.Name, out var pool))
        {
            var voices = new Sound[OneShotVoices];
            for (var i = 0; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(Clip(clip.Name).Sound);
            pool = (voices, 0);
        }
        var voice = pool.Voices[pool.Next];
        _oneShots[clip.Name] = (pool.Voices, (pool.Next + 1) % OneShotVoices);
        Raylib.SetSoundVolume(voice, Loudness(source));
        Raylib.PlaySound(voice);
    }

    private float Loudness(AudioSource source) => _settings.Loudness(source.Volume, source.Music);

    public bool IsPlaying(AudioSource source) =>
        _loops.ContainsKey(source) || (_voices.TryGetValue(source, out var voice) && Raylib.IsSoundPlaying(voice));

    /// <summary>Once a frame: tops up the looping streams and follows volume changes.</summary>
    public void Update()
    {
        foreach (var (source, loop) in _loops)
        {
            Raylib.SetAudioStreamVolume(loop.Stream, Loudness(source));
            while (Raylib.IsAudioStreamProcessed(loop.Stream)) Feed(loop);
        }
        foreach (var (source, voice) in _voices) Raylib.SetSoundVolume(voice, Loudness(source));
    }

    private static void Feed(Loop loop)
    {
        var chunk = stackalloc short[StreamChunk];
        for (var i = 0; i < StreamChunk; i++)
        {
            chunk[i] = loop.Samples[loop.Position];
            loop.Position = (loop.Position + 1) % loop.Samples.Length;
        }
        Raylib.UpdateAudioStream(loop.Stream, chunk, StreamChunk);
    }

    public void Dispose()
    {
        foreach (var source in _voices.Keys.Concat(_loops.Keys).ToArray()) Stop(source);
        foreach (var (voices, _) in _oneShots.Values)
            foreach (var v in voices) Raylib.UnloadSoundAlias(v);
        foreach (var (sound, _) in _clips.Values) Raylib.UnloadSound(sound);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>The sound device, opened or not, and the clips made for it ahead (see <see cref="RaylibAudio.Prepare"/>).</summary>
internal sealed record PreparedSound(bool DeviceReady, IReadOnlyDictionary<string, short[]> Clips);
