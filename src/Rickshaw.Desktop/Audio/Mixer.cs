namespace Rickshaw.Desktop.Audio;

/// <summary>
/// The game's own mixer: every sound plays on one voice here, and the sound card gets one stereo
/// stream of their sum. Owning the sum is what lets a voice start and stop on a short fade, glide
/// to a new volume, pitch or pan instead of jumping, duck under a pause, and never clip, whatever
/// plays at once. The game thread starts, steers and stops voices; the sound card's thread calls
/// <see cref="Mix"/>; one lock keeps them apart (a mix of a few milliseconds holds it for microseconds).
/// </summary>
internal sealed class Mixer
{
    public const int OutputRate = 44100;
    public const int Voices = 64;

    /// <summary>A sound rises from silence over this long, and falls to it over <see cref="ReleaseSeconds"/>:
    /// short enough to keep a click's snap, long enough that no edge is heard as one.</summary>
    public const float AttackSeconds = 0.003f, ReleaseSeconds = 0.012f;
    /// <summary>How quickly a voice follows a new volume, pitch or pan, and the whole mix a mute.</summary>
    private const float GlideSeconds = 0.025f, MuteSeconds = 0.06f;
    /// <summary>How far a ducked voice is held down: 12 dB, still heard but plainly behind.</summary>
    public const float DuckGain = 0.25f;
    /// <summary>The sum passes unchanged up to here; above it a soft knee bends it under full scale.</summary>
    private const float LimiterKnee = 0.8f;

    /// <summary>A voice as the game holds it; stale once the voice has finished and been reused.</summary>
    public readonly record struct VoiceId(int Index, int Generation)
    {
        public static readonly VoiceId None = new(-1, 0);
    }

    private sealed class Voice
    {
        public float[] Clip = [];
        public double Position, Step;
        public bool Loop, Active, Releasing;
        public int Generation;
        public float Envelope, Volume, TargetVolume, Pitch, TargetPitch, Pan, TargetPan;
    }

    private readonly Voice[] _voices = new Voice[Voices];
    private readonly object _gate = new();
    private readonly float _attackStep, _releaseStep, _glide, _muteGlide;
    private float _master = 1, _targetMaster = 1;
    private bool _closing;
    private int _silentFrames;
    // Where a copy of the mix goes as it is made, when something listens (a harness).
    private float[]? _copy;
    private int _copied;

    public Mixer()
    {
        for (var i = 0; i < _voices.Length; i++) _voices[i] = new Voice();
        _attackStep = 1f / (AttackSeconds * OutputRate);
        _releaseStep = 1f / (ReleaseSeconds * OutputRate);
        _glide = 1 - MathF.Exp(-1f / (GlideSeconds * OutputRate));
        _muteGlide = 1 - MathF.Exp(-1f / (MuteSeconds * OutputRate));
    }

    /// <summary>1 plays, 0 mutes: the whole mix glides there.</summary>
    public float Master
    {
        set { lock (_gate) _targetMaster = value; }
    }

    /// <summary>The game is closing: the whole mix falls to silence over <see cref="ReleaseSeconds"/>
    /// and stays there, so stopping the sound card afterwards cuts nothing off mid-swing.</summary>
    public void FadeOut()
    {
        lock (_gate) _closing = true;
    }

    /// <summary>Since <see cref="FadeOut"/>, a tenth of a second of silence mixed: whatever the sound
    /// card still holds of the mix is silent too.</summary>
    public bool FadedOut
    {
        get
        {
            lock (_gate) return _silentFrames >= OutputRate / 10;
        }
    }

    /// <summary>From now on every stretch mixed is also copied into <paramref name="into"/>, until it is full.</summary>
    public void CopyInto(float[] into)
    {
        lock (_gate) (_copy, _copied) = (into, 0);
    }

    /// <summary>How many samples (left and right counted apart) have been copied since <see cref="CopyInto"/>.</summary>
    public int Copied
    {
        get
        {
            lock (_gate) return _copied;
        }
    }

    /// <summary>Starts <paramref name="clip"/> (mono, <paramref name="clipRate"/> samples a second) on a free
    /// voice; <see cref="VoiceId.None"/> when every voice is busy, which drops the sound rather than another.</summary>
    public VoiceId Start(float[] clip, int clipRate, bool loop, float volume, float pitch, float pan)
    {
        if (clip.Length == 0) return VoiceId.None;
        lock (_gate)
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                var v = _voices[i];
                if (v.Active) continue;
                v.Clip = clip;
                v.Step = (double)clipRate / OutputRate;
                v.Position = 0;
                v.Loop = loop;
                v.Active = true;
                v.Releasing = false;
                v.Generation++;
                v.Envelope = 0;
                v.Volume = v.TargetVolume = volume;
                v.Pitch = v.TargetPitch = pitch;
                v.Pan = v.TargetPan = Math.Clamp(pan, -1, 1);
                return new VoiceId(i, v.Generation);
            }
        }
        return VoiceId.None;
    }

    /// <summary>New values for a playing voice to glide to.</summary>
    public void Steer(VoiceId id, float volume, float pitch, float pan)
    {
        lock (_gate)
        {
            if (Find(id) is not { } v) return;
            v.TargetVolume = volume;
            v.TargetPitch = pitch;
            v.TargetPan = Math.Clamp(pan, -1, 1);
        }
    }

    /// <summary>Fades the voice out; it is free again once silent.</summary>
    public void Stop(VoiceId id)
    {
        lock (_gate)
        {
            if (Find(id) is { } v) v.Releasing = true;
        }
    }

    /// <summary>Still sounding: not yet at its clip's end, nor faded out after a stop.</summary>
    public bool IsPlaying(VoiceId id)
    {
        lock (_gate) return Find(id) is { Releasing: false };
    }

    private Voice? Find(VoiceId id) =>
        id.Index >= 0 && id.Index < _voices.Length && _voices[id.Index] is { Active: true } v && v.Generation == id.Generation ? v : null;

    /// <summary>Fills <paramref name="stereo"/> (left and right interleaved) with the next stretch of the mix.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        lock (_gate)
        {
            foreach (var v in _voices)
                if (v.Active) Add(v, stereo, frames);
            for (var f = 0; f < frames; f++)
            {
                if (!_closing) _master += (_targetMaster - _master) * _muteGlide;
                else if ((_master = MathF.Max(0, _master - _releaseStep)) == 0) _silentFrames++;
                stereo[2 * f] = Limit(stereo[2 * f] * _master);
                stereo[2 * f + 1] = Limit(stereo[2 * f + 1] * _master);
            }
            if (_copy is { } copy)
            {
                var room = Math.Min(stereo.Length, copy.Length - _copied);
                stereo[..room].CopyTo(copy.AsSpan(_copied));
                _copied += room;
            }
        }
    }

    private void Add(Voice v, Span<float> stereo, int frames)
    {
        var clip = v.Clip;
        var length = clip.Length;
        for (var f = 0; f < frames; f++)
        {
            if (v.Releasing)
            {
                v.Envelope -= _releaseStep;
                if (v.Envelope <= 0)
                {
                    v.Active = false;
                    return;
                }
            }
            else if (v.Envelope < 1) v.Envelope = MathF.Min(1, v.Envelope + _attackStep);
            v.Volume += (v.TargetVolume - v.Volume) * _glide;
            v.Pitch += (v.TargetPitch - v.Pitch) * _glide;
            v.Pan += (v.TargetPan - v.Pan) * _glide;

            // Linear interpolation between the clip's samples: enough for the low, smooth clips made here.
            var at = (int)v.Position;
            var frac = (float)(v.Position - at);
            var next = at + 1 < length ? clip[at + 1] : v.Loop ? clip[0] : 0f;
            var sample = (clip[at] + (next - clip[at]) * frac) * v.Volume * v.Envelope;
            // A balance pan: ahead plays full on both sides, a side fades the other out.
            stereo[2 * f] += sample * MathF.Min(1, 1 - v.Pan);
            stereo[2 * f + 1] += sample * MathF.Min(1, 1 + v.Pan);

            v.Position += v.Step * v.Pitch;
            if (v.Position >= length)
            {
                if (!v.Loop)
                {
                    v.Active = false;
                    return;
                }
                v.Position %= length;
            }
        }
    }

    /// <summary>Unchanged below the knee; above it bent smoothly towards full scale, never past it.</summary>
    public static float Limit(float x)
    {
        var size = MathF.Abs(x);
        if (size <= LimiterKnee) return x;
        var room = 1 - LimiterKnee;
        var over = (size - LimiterKnee) / room;
        return MathF.CopySign(LimiterKnee + room * over / (1 + over), x);
    }
}
