using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Audio;

/// <summary>
/// Mirrors the engine's sound sources and one-shots to the sound device: synthesised clips uploaded once,
/// one voice (a sound alias) per source, loops restarted when they end, the global volume as master.
/// Without a device the game runs silent after one log line.
/// </summary>
sealed class AudioOutput : IAudioOut, IDisposable
{
    readonly bool _ready;
    readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    readonly Dictionary<SoundSource, Voice> _voices = new();
    readonly List<SoundSource> _gone = new();
    readonly List<OneShot> _oneShots = new(16);

    sealed class Voice
    {
        public Sound Sound;
        public int PlayCount = -1;
        public bool Seen;
    }

    public AudioOutput(Engine engine)
    {
        InitAudioDevice();
        _ready = IsAudioDeviceReady();
        if (!_ready) engine.Log.Write("audio: no sound device, running silent");
    }

    public bool Ready => _ready;

    public void Update(Engine engine)
    {
        var audio = engine.Audio;
        if (!_ready) { _oneShots.Clear(); audio.DrainOneShots(_oneShots); _oneShots.Clear(); return; }
        SetMasterVolume(audio.Volume);
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++) Mirror(sources[i]);
        _gone.Clear();
        foreach (var (src, v) in _voices) { if (!v.Seen) _gone.Add(src); v.Seen = false; }
        foreach (var src in _gone)
        {
            var v = _voices[src];
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
            _voices.Remove(src);
        }
        _oneShots.Clear();
        audio.DrainOneShots(_oneShots);
        foreach (var shot in _oneShots)
        {
            if (Clip(shot.Clip) is not { } s) continue;
            SetSoundVolume(s, shot.Volume);
            SetSoundPitch(s, shot.Pitch);
            PlaySound(s);
        }
    }

    void Mirror(SoundSource src)
    {
        if (!_voices.TryGetValue(src, out var v))
        {
            if (Clip(src.Clip) is not { } clip) return;
            v = new Voice { Sound = LoadSoundAlias(clip) };
            _voices[src] = v;
        }
        v.Seen = true;
        SetSoundVolume(v.Sound, src.Volume);
        SetSoundPitch(v.Sound, src.Pitch);
        if (!src.IsPlaying) { if (IsSoundPlaying(v.Sound)) StopSound(v.Sound); return; }
        bool restarted = v.PlayCount != src.PlayCount;
        v.PlayCount = src.PlayCount;
        if (restarted || (src.Loop && !IsSoundPlaying(v.Sound))) PlaySound(v.Sound);
    }

    unsafe Sound? Clip(string name)
    {
        if (_clips.TryGetValue(name, out var s)) return s;
        s = null;
        if (SoundSynth.Get(name) is { } clip && clip.SampleCount > 0)
        {
            var data = (short*)MemAlloc((uint)(clip.SampleCount * 2));
            clip.Samples.Span.CopyTo(new Span<short>(data, clip.SampleCount));
            var wave = new Wave { SampleCount = (uint)clip.SampleCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            var sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (IsSoundValid(sound)) s = sound;
        }
        _clips[name] = s;
        return s;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _voices.Values) { StopSound(v.Sound); UnloadSoundAlias(v.Sound); }
        _voices.Clear();
        foreach (var s in _clips.Values) if (s.HasValue) UnloadSound(s.Value);
        _clips.Clear();
        CloseAudioDevice();
    }
}
