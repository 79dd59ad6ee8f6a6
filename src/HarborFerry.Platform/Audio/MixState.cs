namespace HarborFerry.Platform.Audio;

/// <summary>A playing source as the mixer sees it; <see cref="Key"/> tells one source's voice from another's.</summary>
public readonly record struct SourceState(object Key, string Clip, bool Loop, float Volume, float Pitch, int PlayCount);

/// <summary>
/// What the mixer needs of a world, copied out of its <see cref="AudioService"/> on the main thread: the playing
/// sources, the one-shots asked for, the music and the global volume. A host that mixes on the device's thread
/// copies into one under a lock once a frame and mixes from it, so the world is never read off the main thread.
/// </summary>
public sealed class MixState
{
    public readonly List<SourceState> Sources = new(32);
    /// <summary>One-shots not mixed yet: copying adds to them, mixing takes them.</summary>
    public readonly List<OneShot> OneShots = new(128);
    public float Volume = 1f;
    public string Music = "";
    public float MusicVolume = 1f;
    /// <summary>Samples mixed from this state so far.</summary>
    public long SamplesMixed;

    /// <summary>Takes the world's current sound (main thread), and hands back how far the mix has got.</summary>
    public void CopyFrom(AudioService audio)
    {
        Sources.Clear();
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsPlaying) Sources.Add(new SourceState(s, s.Clip, s.Loop, s.Volume, s.Pitch, s.PlayCount));
        }
        audio.DrainOneShots(OneShots);
        // Bounded like the world's own queue, for a mixer that has stopped pulling.
        if (OneShots.Count > 64) OneShots.RemoveRange(0, OneShots.Count - 64);
        Volume = audio.Volume;
        Music = audio.Music;
        MusicVolume = audio.MusicVolume;
        audio.SamplesMixed = SamplesMixed;
    }
}
