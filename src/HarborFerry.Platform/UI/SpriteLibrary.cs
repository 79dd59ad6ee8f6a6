namespace HarborFerry.Platform.UI;

/// <summary>
/// The sprite names the game knows: every content/sprites/NAME.png found when the library is built, plus
/// names declared in code. Files are only ever looked up among the names found on disk, so a sprite name
/// from scene data can never point outside the sprites folder. Unknown names are drawn by the backend as
/// a labelled placeholder; names starting with "rt:" are camera render targets, not files.
/// </summary>
public sealed class SpriteLibrary
{
    public const string RenderTargetPrefix = "rt:";

    readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public static SpriteLibrary Empty => new(null);

    /// <summary>Scans <paramref name="folder"/> (top level only) for .png files; a missing folder gives an empty library.</summary>
    public SpriteLibrary(string? folder)
    {
        if (folder == null || !Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png", SearchOption.TopDirectoryOnly))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            _files[name] = Path.GetFullPath(file);
            _names.Add(name);
        }
    }

    /// <summary>The library of a game folder: <c>BASE/content/sprites</c>.</summary>
    public static SpriteLibrary ForGameFolder(string baseDirectory) => new(Path.Combine(baseDirectory, "content", "sprites"));

    public IReadOnlyCollection<string> Names => _names;

    /// <summary>The full path of the sprite's image file, when one was found.</summary>
    public bool TryGetFile(string name, out string path) => _files.TryGetValue(name, out path!);
}
