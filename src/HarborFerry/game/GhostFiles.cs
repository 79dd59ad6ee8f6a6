using HarborFerry.Platform.Core;
using HarborFerry.Platform.Files;

namespace HarborFerry.Game;

/// <summary>
/// Where a world keeps its best-run ghosts: one file per level and mode in the data folder's "ghosts" folder,
/// or only in memory for a world without one (tests, benchmarks) or a run that must not write. A bad or unreadable file is ignored with one
/// log line and replaced by the next best run.
/// </summary>
public sealed class GhostFiles(string? folder, bool canSave = true)
{
    /// <summary>A compressed track is a few tens of kilobytes; anything far larger is not one.</summary>
    public const long MaxBytes = 2 * 1024 * 1024;

    // Without a folder to write to, the ghosts live here; with one, only on disk, so memory stays flat.
    readonly Dictionary<(int, int), GhostTrack> _memory = new();
    readonly HashSet<(int, int)> _reported = new();

    public string? Folder { get; } = folder;

    /// <summary>The world's ghost store: the one the host set, else memory only.</summary>
    public static GhostFiles Of(Engine engine) => engine.Extension(_ => new GhostFiles(null));

    public string? PathOf(int level, int mode) => Folder == null ? null : System.IO.Path.Combine(Folder, $"ghost_{level}_{mode}.bin");

    public GhostTrack? Load(Engine engine, int level, int mode)
    {
        if (_memory.TryGetValue((level, mode), out var kept)) return kept;
        if (PathOf(level, mode) is not { } path) return null;
        var outcome = SafeFile.TryRead(path, MaxBytes, out var bytes, out var problem);
        if (outcome == ReadOutcome.Missing) return null;
        var track = outcome == ReadOutcome.Read ? GhostTrack.Decode(bytes, out problem) : null;
        if (track == null)
        {
            if (_reported.Add((level, mode))) engine.Log.Write($"ghost of level {level + 1} mode {mode} ignored: {problem}");
            return null;
        }
        return track;
    }

    public void Save(Engine engine, int level, int mode, GhostTrack track)
    {
        if (!canSave || PathOf(level, mode) is not { } path)
        {
            _memory[(level, mode)] = track;
            return;
        }
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder!);
            else Directory.CreateDirectory(Folder!, SafeFile.PrivateFolder);
            SafeFile.ReplaceAtomically(path, track.Encode());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still replayed for the rest of the run.
            _memory[(level, mode)] = track;
            engine.Log.Write($"ghost of level {level + 1} mode {mode} could not be saved: {e.Message}");
        }
    }
}
