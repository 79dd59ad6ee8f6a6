using System.Buffers.Binary;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// Streams 16-bit mono PCM to a WAV file. The sizes in the header are written on <see cref="Dispose"/>; a run
/// cut short leaves zero sizes, which readers treat as "to the end of the file".
/// </summary>
public sealed class WavWriter : IDisposable
{
    readonly FileStream _file;
    readonly byte[] _bytes = new byte[8192];
    long _samples;

    public WavWriter(string path, int sampleRate)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        _file.Write(h);
    }

    /// <summary>Opens a capture file, or logs why it cannot and returns null (the run goes on without it).</summary>
    public static WavWriter? TryCreate(string? path, int sampleRate, Services.DebugLog log)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try { return new WavWriter(path, sampleRate); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"audio capture failed: {path}: {e.Message}");
            return null;
        }
    }

    public void Write(ReadOnlySpan<short> samples)
    {
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, _bytes.Length / 2);
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), samples[i]);
            _file.Write(_bytes, 0, n * 2);
            samples = samples[n..];
            _samples += n;
        }
    }

    public void Dispose()
    {
        long data = _samples * 2;
        Span<byte> size = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(size, (int)Math.Min(int.MaxValue, data + 36));
        _file.Position = 4;
        _file.Write(size);
        BinaryPrimitives.WriteInt32LittleEndian(size, (int)Math.Min(int.MaxValue, data));
        _file.Position = 40;
        _file.Write(size);
        _file.Dispose();
    }

    /// <summary>Reads a 16-bit mono file written by this class (tests and tools).</summary>
    public static (int SampleRate, short[] Samples) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        var samples = new short[(bytes.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        return (rate, samples);
    }
}
