using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HarborFerry.Platform.Audio;
using HarborFerry.Platform.Core;
using HarborFerry.Platform.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Audio;

/// <summary>
/// Plays the engine's mix on the sound device through one stream. The device's thread asks for blocks and
/// the mixer writes them there, from a copy of the world's sound that the main thread hands over once a
/// frame; so a slow frame never starves the device and the world is only read on the main thread. With a
/// capture file every block sent also goes to the file. Without a device the game runs silent after one log
/// line; a capture then still gets the mix, rendered by frame time.
/// </summary>
sealed class AudioOutput : IAudioOut, IDisposable
{
    // Small blocks keep a click's delay short; the device's thread refills them whatever the frame rate.
    const int BlockSamples = 1024;

    // The device calls a static function: the one live output it feeds.
    static AudioOutput? _live;

    readonly bool _ready;
    readonly object _gate = new();
    readonly AudioMixer _mixer = new() { WaitForClips = false };
    readonly MixState _shared = new();
    readonly WavWriter? _capture;
    readonly MixClock? _offline;
    AudioStream _stream;
    string? _fault;
    bool _faultLogged;

    public unsafe AudioOutput(Engine engine, string? capturePath)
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
            if (_ready)
            {
                _live = this;
                SetAudioStreamCallback(_stream, &Fill);
                PlayAudioStream(_stream);
            }
            else CloseAudioDevice();
        }
        if (!_ready)
        {
            engine.Log.Write("audio: no sound device, running silent");
            if (_capture != null) _offline = new MixClock(_mixer, _capture);
        }
    }

    /// <summary>Called once a frame, after the picture: hands this frame's sound to the device's thread.</summary>
    public long Play(Engine engine, SoundFrame frame)
    {
        if (!_ready)
        {
            if (_offline != null)
            {
                _offline.Advance(frame, engine.Clock.UnscaledDelta);
                return _offline.SamplesMixed;
            }
            lock (_gate) { _shared.Add(frame); _shared.OneShots.Clear(); return _shared.SamplesMixed; }
        }
        lock (_gate)
        {
            _shared.Add(frame);
            if (_fault != null && !_faultLogged) { _faultLogged = true; engine.Log.Write(_fault); }
            return _shared.SamplesMixed;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void Fill(void* buffer, uint frames)
    {
        var span = new Span<short>(buffer, (int)frames);
        var self = _live;
        if (self == null) { span.Clear(); return; }
        self.Render(span);
    }

    void Render(Span<short> block)
    {
        // Nothing may escape into the device's thread: a fault turns the sound off and the main thread logs it.
        lock (_gate)
        {
            if (_fault != null) { block.Clear(); return; }
            try
            {
                _mixer.Mix(_shared, block);
                _capture?.Write(block);
            }
            catch (Exception e)
            {
                _fault = $"audio: mixing failed, sound off: {e.GetType().Name}: {e.Message}";
                block.Clear();
            }
        }
    }

    public void Dispose()
    {
        if (_ready)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            CloseAudioDevice();
            _live = null;
        }
        lock (_gate)
        {
            if (_offline != null) _offline.Dispose();
            else _capture?.Dispose();
        }
    }
}
