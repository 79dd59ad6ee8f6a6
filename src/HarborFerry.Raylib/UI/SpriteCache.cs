using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HarborFerry.Raylib.UI;

/// <summary>
/// Textures for content/sprites/NAME.png, loaded on first use. Only plain names are looked up, so a
/// sprite name from scene data cannot reach outside the sprites folder.
/// </summary>
sealed class SpriteCache(string folder) : IDisposable
{
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public bool TryGet(string name, out Texture2D texture)
    {
        if (!_textures.TryGetValue(name, out var t))
        {
            t = null;
            if (IsPlainName(name))
            {
                var path = Path.Combine(folder, name + ".png");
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

    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.AsSpan().IndexOfAny('/', '\\') < 0 && !name.Contains("..", StringComparison.Ordinal) && name.IndexOf('\0') < 0;

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t.HasValue) UnloadTexture(t.Value);
        _textures.Clear();
    }
}
