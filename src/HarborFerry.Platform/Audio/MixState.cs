namespace HarborFerry.Platform.Audio;

/// <summary>A playing source as the mixer sees it; <see cref="Key"/> tells one source's voice from another's.</summary>
public readonly record struct SourceState(object Key, string Clip, bool Loop, float Volume, float Pitch, int PlayCount);

/// <summary>
/// What the mixer mixes from, owned by whoever mixes: the latest <see cref="SoundFrame"/> and the one-shots
/// handed over but not mixed yet. A host that mixes on the device's thread adds each frame into one under a
/// lock and mixes from it, so the world is never read off the main thread.
/// </summary>
public sealed class MixState
{
    public readonly List<SourceState> Sources = new(32);
    /// <summary>One-shots not mixed yet: adding a frame appends to them, mixing takes them.</summary>
    public readonly List<OneShot> OneShots = new(128);
    public float Volume = 1f;
    public string Music = "";
    public float MusicVolume = 1f;
    /// <summary>Samples mixed from this state so far.</summary>
    public long SamplesMixed;

    /// <summary>Takes a frame's sound; its one-shots join those still waiting.</summary>
    public void Add(SoundFrame frame)
    {
        Sources.Clear();
        var sources = frame.Sources;
        for (int i = 0; i < sources.Count; i++) Sources.Add(sources[i]);
        var shots = frame.OneShots;
        for (int i = 0; i < shots.Count; i++) OneShots.Add(shots[i]);
        // Bounded like the world's own queue, for a mixer that has stopped pulling.
        if (OneShots.Count > 64) OneShots.RemoveRange(0, OneShots.Count - 64);
        Volume = frame.Volume;
        Music = frame.Music;
        MusicVolume = frame.MusicVolume;
    }
}
