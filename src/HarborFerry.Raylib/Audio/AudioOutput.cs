using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Audio;

/// <summary>
/// Plays the engine's mix on the sound device through one stream: whenever the device has used up a block,
/// the mixer writes the next one (on the main thread, after the frame). With a capture file every block sent
/// also goes to the file. Without a device the game runs silent after one log line; a capture then still
/// gets the mix, rendered by frame time.
/// </summary>
sealed class AudioOutput : IAudioOut, IDisposable
{
    // Two blocks of this many samples are queued: about 90 ms, enough to ride over a slow frame.
    const int BlockSamples = 2048;

    readonly bool _ready;
    readonly AudioMixer _mixer = new() { WaitForClips = false };
    readonly WavWriter? _capture;
    readonly MixClock? _offline;
    readonly short[] _block = new short[BlockSamples];
    AudioStream _stream;

    public AudioOutput(Engine engine, string? capturePath)
    {
        SoundSynth.WarmUp();
        _capture = WavWriter.TryCreate(capturePath, SoundSynth.SampleRate, engine.Log);
        SetAudioStreamBufferSizeDefault(BlockSamples);
        InitAudioDevice();
        _ready = IsAudioDeviceReady();
        if (_ready)
        {
            _stream = LoadAudioStream(SoundSynth.SampleRate, 16, 1);
            _ready = IsAudioStreamValid(_stream);
            if (_ready) PlayAudioStream(_stream);
            else CloseAudioDevice();
        }
        if (!_ready)
        {
            engine.Log.Write("audio: no sound device, running silent");
            if (_capture != null) _offline = new MixClock(_mixer, _capture);
        }
    }

    public bool Ready => _ready;

    /// <summary>Called once a frame, after the picture.</summary>
    public unsafe void Update(Engine engine)
    {
        var audio = engine.Audio;
        if (!_ready)
        {
            if (_offline != null) _offline.Advance(audio, engine.Clock.UnscaledDelta);
            else { audio.DrainOneShots(Discard); Discard.Clear(); }
            return;
        }
        // Both blocks used up means the device starved (a long frame): refill both.
        for (int n = 0; n < 2 && IsAudioStreamProcessed(_stream); n++)
        {
            _mixer.Mix(audio, _block);
            _capture?.Write(_block);
            fixed (short* data = _block) UpdateAudioStream(_stream, data, BlockSamples);
        }
    }

    static readonly List<OneShot> Discard = new(64);

    public void Dispose()
    {
        if (_offline != null) _offline.Dispose();
        else _capture?.Dispose();
        if (!_ready) return;
        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        CloseAudioDevice();
    }
}
