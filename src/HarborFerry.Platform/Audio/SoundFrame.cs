namespace HarborFerry.Platform.Audio;

/// <summary>
/// One frame's sound as the world left it, taken by the frame loop after the tick: the playing sources, the
/// one-shots asked for this frame, the music and the global volume. Whatever plays it only reads it, so the
/// world's queue is emptied on the world's side and nothing else of it is touched.
/// </summary>
public sealed class SoundFrame
{
    readonly List<SourceState> _sources = new(32);
    readonly List<OneShot> _oneShots = new(64);

    public IReadOnlyList<SourceState> Sources => _sources;
    /// <summary>The one-shots asked for since the last frame was taken.</summary>
    public IReadOnlyList<OneShot> OneShots => _oneShots;
    public float Volume { get; private set; } = 1f;
    public string Music { get; private set; } = "";
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>Copies the world's current sound and drains its one-shot queue (main thread).</summary>
    public void Take(AudioService audio)
    {
        _sources.Clear();
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsPlaying) _sources.Add(new SourceState(s, s.Clip, s.Loop, s.Volume, s.Pitch, s.PlayCount));
        }
        _oneShots.Clear();
        audio.DrainOneShots(_oneShots);
        Volume = audio.Volume;
        Music = audio.Music;
        MusicVolume = audio.MusicVolume;
    }
}
