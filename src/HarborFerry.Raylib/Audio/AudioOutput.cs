using HarborFerry.Platform.Core;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.Audio;

/// <summary>
/// Opens the sound device; without one the game runs silent after one log line. Each frame the
/// master volume follows the engine's global volume.
/// </summary>
sealed class AudioOutput : IDisposable
{
    readonly bool _ready;

    public AudioOutput(Engine engine)
    {
        InitAudioDevice();
        _ready = IsAudioDeviceReady();
        if (!_ready) engine.Log.Write("audio: no sound device, running silent");
    }

    public bool Ready => _ready;

    public void Update(Engine engine)
    {
        if (!_ready) return;
        SetMasterVolume(engine.Audio.Volume);
    }

    public void Dispose()
    {
        if (_ready) CloseAudioDevice();
    }
}
