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
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public bool TryGet(string name, out Texture2D texture)
    {
        if (!_textures.TryGetValue(name, out var t))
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
            _textures[name] = t;
        }
        texture = t ?? default;
        return t.HasValue;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t.HasValue) UnloadTexture(t.Value);
        _textures.Clear();
    }
}
