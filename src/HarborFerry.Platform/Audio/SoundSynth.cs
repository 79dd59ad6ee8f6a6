using System.Collections.Concurrent;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// The game's sounds, synthesised in code: deterministic, made once per clip and cached. Scene data names
/// them by the strings in <see cref="ClipNames"/>; <see cref="WarmUp"/> builds them all off the main thread
/// at start-up so the first play does not wait.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public const string Engine = "engine", EngineLoad = "engineLoad", EngineGear = "engineGear";
    public const string Water = "water", Wake = "wake", Scrape = "scrape", Splash = "splash", Thud = "thud";
    public const string Horn = "horn", Step = "step", Tick = "tick";
    public const string UiHover = "uiHover", UiClick = "uiClick", UiBack = "uiBack", UiSlider = "uiSlider", UiLocked = "uiLocked";
    public const string Music = "music", Harbour = "harbour";

    delegate void Builder(Span<float> samples);

    sealed record Recipe(float Seconds, bool Loop, Builder Build);

    static readonly Dictionary<string, Recipe> Recipes = new(StringComparer.Ordinal)
    {
        [Engine] = new(1f, true, b => EffectSynth.Engine(b, load: false)),
        [EngineLoad] = new(1f, true, b => EffectSynth.Engine(b, load: true)),
        [EngineGear] = new(1f, true, EffectSynth.Gear),
        [Water] = new(4f, true, EffectSynth.Water),
        [Wake] = new(3f, true, EffectSynth.Wake),
        [Scrape] = new(2f, true, EffectSynth.Scrape),
        [Splash] = new(1f, false, EffectSynth.Splash),
        [Thud] = new(0.8f, false, EffectSynth.Thud),
        [Horn] = new(3.2f, false, EffectSynth.Horn),
        [Step] = new(0.16f, false, EffectSynth.Step),
        [Tick] = new(0.1f, false, EffectSynth.Tick),
        [UiHover] = new(0.09f, false, EffectSynth.UiHover),
        [UiClick] = new(0.18f, false, EffectSynth.UiClick),
        [UiBack] = new(0.26f, false, EffectSynth.UiBack),
        [UiSlider] = new(0.035f, false, EffectSynth.UiSlider),
        [UiLocked] = new(0.32f, false, EffectSynth.UiLocked),
        [Music] = new((float)(MusicSynth.MenuBars * 4 * MusicSynth.MenuBeat), true, MusicSynth.Menu),
        [Harbour] = new((float)(MusicSynth.HarbourBars * 4 * MusicSynth.HarbourBeat), true, MusicSynth.Harbour),
    };

    static readonly string[] Names = [.. Recipes.Keys];

    static readonly ConcurrentDictionary<string, Lazy<SoundClip>> Cache = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> ClipNames => Names;

    public static bool IsKnown(string? name) => name != null && Recipes.ContainsKey(name);

    /// <summary>The clip of that name, or null for an unknown name.</summary>
    public static SoundClip? Get(string? name) =>
        IsKnown(name) ? Cache.GetOrAdd(name!, n => new Lazy<SoundClip>(() => Generate(n))).Value : null;

    /// <summary>The clip if it is built already; otherwise null, and it is being built on a worker thread.</summary>
    public static SoundClip? GetIfReady(string? name)
    {
        if (!IsKnown(name)) return null;
        var lazy = Cache.GetOrAdd(name!, n => new Lazy<SoundClip>(() => Generate(n)));
        if (lazy.IsValueCreated) return lazy.Value;
        ThreadPool.QueueUserWorkItem(static l => _ = l.Value, lazy, preferLocal: false);
        return null;
    }

    /// <summary>Length in seconds of a known clip; 0 for an unknown one.</summary>
    public static float Duration(string? name) => name != null && Recipes.TryGetValue(name, out var r) ? r.Seconds : 0f;

    /// <summary>
    /// Builds every clip on one background thread below normal priority, the short ones first, so start-up
    /// work (the window, the scene bake) keeps the cores; later <see cref="Get"/> calls find them ready.
    /// </summary>
    public static void WarmUp()
    {
        var thread = new Thread(static () => { foreach (var name in Names.OrderBy(Duration)) Get(name); })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "sound synthesis",
        };
        thread.Start();
    }

    /// <summary>Builds a clip afresh (uncached); the name must be known.</summary>
    internal static SoundClip Generate(string name)
    {
        var recipe = Recipes[name];
        using var buffer = new SampleScratch((int)Math.Round(recipe.Seconds * SampleRate));
        recipe.Build(buffer.Span);
        return new SoundClip(name, SampleRate, ToPcm(buffer.Span), buffer.Length, recipe.Loop);
    }

    // Room for the clip's guard after the samples: the clip keeps this very array.
    static short[] ToPcm(ReadOnlySpan<float> b)
    {
        var pcm = new short[b.Length + VoiceRender.Guard];
        for (int i = 0; i < b.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(b[i], -1f, 1f) * 32000);
        return pcm;
    }
}
