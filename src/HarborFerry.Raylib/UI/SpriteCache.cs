using HarborFerry.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.UI;

/// <summary>
/// Textures of the sprite library's files (content/sprites/NAME.png), loaded on first use. Only names the
/// library found on disk are loaded, so a sprite name from scene data cannot reach outside the folder.
/// </summary>
sealed class SpriteCache(SpriteLibrary library) : IDisposable
{
    sealed class Entry(Texture2D? texture, int used)
    {
        public readonly Texture2D? Texture = texture;
        public int Used = used;
    }

    readonly Dictionary<string, Entry> _textures = new(StringComparer.Ordinal);
    int _pass;

    public bool TryGet(string name, out Texture2D texture)
    {
        Texture2D? t;
        if (_textures.TryGetValue(name, out var e))
        {
            e.Used = _pass;
            t = e.Texture;
        }
        else
        {
            t = null;
            if (library.TryGetFile(name, out var path))
            {
                if (File.Exists(path))
                {
                    var tex = LoadTexture(path);
                    if (tex.Id != 0) { SetTextureFilter(tex, TextureFilter.Bilinear); t = tex; }
                }
            }
            _textures[name] = new Entry(t, _pass);
        }
        texture = t ?? default;
        return t.HasValue;
    }

    /// <summary>A new frame is being painted: what it draws counts as in use.</summary>
    public void NextPass() => _pass++;

    /// <summary>For a scene change: unloads the textures the last painted frame did not draw (loaded again when asked for).</summary>
    public void ReleaseUnused()
    {
        List<string>? names = null;
        foreach (var (name, e) in _textures) if (e.Used != _pass) (names ??= []).Add(name);
        if (names == null) return;
        foreach (var name in names)
        {
            if (_textures[name].Texture is { } t) UnloadTexture(t);
            _textures.Remove(name);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) if (e.Texture is { } t) UnloadTexture(t);
        _textures.Clear();
    }
}
