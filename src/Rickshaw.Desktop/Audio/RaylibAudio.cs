using Raylib_cs;
using Rickshaw.Platform.Audio;
using Rickshaw.Platform.Logging;
using Rickshaw.Platform.Storage;

namespace Rickshaw.Desktop.Audio;

/// <summary>
/// Plays the game's sources through the sound card: each source's clip and each one-shot on a
/// voice of the game's own <see cref="Mixer"/>, whose sum raylib streams from its sound thread.
/// Once a frame <see cref="Update"/> hands the mixer what the sources want now (volume under the
/// player's settings, pitch, pan, ducking) and mutes the whole while the window is in the background.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // The sound thread asks for the mix through a plain function pointer: it finds the mixer here.
    private static Mixer? s_playing;

    private readonly Mixer _mixer = new();
    private readonly AudioStream _stream;
    private readonly Dictionary<string, float[]> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<short[]>> _making;
    private readonly Dictionary<AudioSource, Mixer.VoiceId> _voices = new();
    // Sources asked to play a tune still being made: they start as soon as it is ready.
    private readonly List<AudioSource> _waiting = new();
    private readonly PlayerSettings _settings;

    private RaylibAudio(PlayerSettings settings, IReadOnlyDictionary<string, Task<short[]>> making)
    {
        _settings = settings;
        _making = new Dictionary<string, Task<short[]>>(making, StringComparer.Ordinal);
        s_playing = _mixer;
        _stream = Raylib.LoadAudioStream(Mixer.OutputRate, 32, 2);
        Raylib.SetAudioStreamCallback(_stream, &MixInto);
        Raylib.PlayAudioStream(_stream);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void MixInto(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        if (s_playing is { } mixer) mixer.Mix(span);
        else span.Clear();
    }

    public const string LatencyVariable = "PULSE_LATENCY_MSEC";

    /// <summary>The sound server's buffer the game asks for, in milliseconds. With the server's own
    /// (about 30 ms) a scripted minute and a half of play through a null sink on a quiet machine had
    /// 5 stretches where the server ran dry (a collection or a scene load holding up the mix); with
    /// 60 ms none, and a horn 30 ms later is not felt.</summary>
    public const string LatencyMilliseconds = "60";

    /// <summary>Asks the sound server for <see cref="LatencyMilliseconds"/> of buffer, unless the player set it.</summary>
    public static void ChooseLatency() => NativeEnvironment.SetUnlessSet(LatencyVariable, LatencyMilliseconds);

    /// <summary>The sound device opened, where there may be a sound card, and the known clips'
    /// samples made for it: none of it needs the window or the player's settings, and making the
    /// clips is most of opening the sound, so the host has it done on another core from the start.
    /// The tunes take longest, well over the effects together: each is made on a core of its own
    /// and plays from when it is ready, a moment into the first screen, rather than hold up the start.</summary>
    public static PreparedSound Prepare()
    {
        var clips = new Dictionary<string, Task<short[]>>(StringComparer.Ordinal);
        if (NoSoundCard()) return new PreparedSound(false, clips);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return new PreparedSound(false, clips);
        foreach (var tune in ClipSynth.Tunes) clips[tune] = Task.Run(() => ClipSynth.Generate(tune));
        foreach (var name in ClipSynth.KnownNames)
            if (!clips.ContainsKey(name)) clips[name] = Task.FromResult(ClipSynth.Generate(name));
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

    /// <summary>The clip's samples for the mixer, or null while it is still being made.</summary>
    private float[]? Ready(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        if (!_making.TryGetValue(name, out var making)) _making[name] = making = Task.FromResult(ClipSynth.Generate(name));
        if (!making.IsCompleted) return null;
        var samples = making.GetAwaiter().GetResult();
        clip = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++) clip[i] = samples[i] / (float)short.MaxValue;
        _clips[name] = clip;
        _making.Remove(name);
        return clip;
    }

    /// <summary>The mix as made, before the sound card and its server get it: see <see cref="Mixer.CopyInto"/>.</summary>
    internal Mixer Mix => _mixer;

    public void Play(AudioSource source)
    {
        if (source.Clip is null) return;
        Stop(source);
        if (Ready(source.Clip.Name) is not { } clip) _waiting.Add(source);
        else _voices[source] = _mixer.Start(clip, ClipSynth.SampleRate, source.Loop, Loudness(source), source.Pitch, source.Pan);
    }

    /// <summary>Fades the source out and forgets it. Sources stop when their object is
    /// deactivated, and a scene's unload deactivates them all, so nothing outlives its scene.</summary>
    public void Stop(AudioSource source)
    {
        _waiting.Remove(source);
        if (_voices.Remove(source, out var voice)) _mixer.Stop(voice);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (Ready(clip.Name) is { } samples) _mixer.Start(samples, ClipSynth.SampleRate, false, _settings.Loudness(source.Volume, source.Music), 1, source.Pan);
    }

    private float Loudness(AudioSource source) => _settings.Loudness(source.Volume, source.Music) * (source.Ducked ? Mixer.DuckGain : 1);

    public bool IsPlaying(AudioSource source) => _waiting.Contains(source) || (_voices.TryGetValue(source, out var voice) && _mixer.IsPlaying(voice));

    /// <summary>Once a frame: the sources' volumes, pitches and pans as they are now, and the mute
    /// while <paramref name="focused"/> is false and the player wants quiet in the background.</summary>
    public void Update(bool focused)
    {
        _mixer.Master = focused || !_settings.MuteInBackground ? 1 : 0;
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var waiting = _waiting[i];
            if (Ready(waiting.Clip!.Name) is null) continue;
            _waiting.RemoveAt(i);
            Play(waiting);
        }
        foreach (var (source, voice) in _voices)
        {
            // A clip played to its end frees its voice; the source may play again.
            if (!_mixer.IsPlaying(voice)) _voices.Remove(source);
            else _mixer.Steer(voice, Loudness(source), source.Pitch, source.Pan);
        }
    }

    public void Dispose()
    {
        // What plays when the game closes fades rather than stops dead; the wait is bounded in
        // case the sound card has stopped asking for the mix.
        _mixer.FadeOut();
        var fading = System.Diagnostics.Stopwatch.StartNew();
        while (!_mixer.FadedOut && fading.Elapsed.TotalSeconds < 0.5) Thread.Sleep(5);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_playing = null;
        Raylib.CloseAudioDevice();
    }
}

/// <summary>The sound device, opened or not, and the clips made for it ahead (see <see cref="RaylibAudio.Prepare"/>).</summary>
internal sealed record PreparedSound(bool DeviceReady, IReadOnlyDictionary<string, Task<short[]>> Clips);
