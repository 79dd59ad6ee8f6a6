using HarborFerry.Platform.Core;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// Puts a scene's music on when the object is switched on. The music belongs to the engine, not the scene, so
/// scenes that name the same clip (menu, loading, consent) carry one tune on without a restart; an empty
/// <see cref="Clip"/> fades the music out.
/// </summary>
public class MusicCue : Behaviour
{
    public string Clip = "";
    public float Volume = 1f;

    protected internal override void OnEnable() => Engine.Audio.PlayMusic(Clip, Volume);
}
