using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace HarborFerry.Game;

/// <summary>
/// The boat's pose once every physics step of a run, from the level's start to parking at the drop-off.
/// Stored as "HFGH", a version byte, the step in seconds and the sample count, then the first pose and the
/// change to each next one, the whole compressed.
/// </summary>
public sealed class GhostTrack
{
    const uint Magic = 0x48474648; // "HFGH"
    const byte Version = 1;
    /// <summary>Far more than any level takes (20 minutes at 50 steps a second).</summary>
    public const int MaxSamples = 60_000;

    readonly List<Vector3> _positions;
    readonly List<Quaternion> _rotations;

    /// <summary>Samples for a run of <paramref name="timeLimit"/> seconds and the few seconds of parking after it.</summary>
    public static int CapacityFor(int timeLimit, float step) =>
        (int)Math.Min(MaxSamples, Math.Ceiling((timeLimit + 5) / (double)step) + 1);

    public GhostTrack(float step, int capacity = 4096)
    {
        Step = step;
        _positions = new(capacity);
        _rotations = new(capacity);
    }

    /// <summary>Seconds between samples.</summary>
    public float Step { get; }
    public int Count => _positions.Count;
    public float Duration => Count == 0 ? 0 : (Count - 1) * Step;

    public void Clear()
    {
        _positions.Clear();
        _rotations.Clear();
    }

    public void Add(Vector3 position, Quaternion rotation)
    {
        if (Count >= MaxSamples) return;
        _positions.Add(position);
        _rotations.Add(rotation);
    }

    /// <summary>The pose <paramref name="seconds"/> into the run, between the two nearest samples; the last pose after the end.</summary>
    public (Vector3 Position, Quaternion Rotation) At(double seconds)
    {
        if (Count == 0) return (Vector3.Zero, Quaternion.Identity);
        double f = Math.Max(0, seconds) / Step;
        int i = (int)Math.Min(f, Count - 1);
        if (i >= Count - 1) return (_positions[Count - 1], _rotations[Count - 1]);
        float t = (float)(f - i);
        return (Vector3.Lerp(_positions[i], _positions[i + 1], t), Quaternion.Slerp(_rotations[i], _rotations[i + 1], t));
    }

    // Positions in whole centimetres and orientations in 1/32767ths, each sample stored as its change from the one
    // before: a boat moves a few centimetres a step, so the changes are small and compress well.
    const int Header = 13, First = 20, Delta = 14;

    public byte[] Encode()
    {
        var raw = new byte[Header + (Count == 0 ? 0 : First + (Count - 1) * Delta)];
        var span = raw.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        span[4] = Version;
        BinaryPrimitives.WriteSingleLittleEndian(span[5..], Step);
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], Count);
        Span<int> prev = stackalloc int[7];
        Span<int> cur = stackalloc int[7];
        var prevQ = Quaternion.Identity;
        int o = Header;
        for (int k = 0; k < Count; k++)
        {
            var p = _positions[k];
            var q = Quaternion.Normalize(_rotations[k]);
            // q and -q are one orientation: stay on the side of the last one so the change stays small.
            if (k > 0 && Quaternion.Dot(q, prevQ) < 0) q = -q;
            prevQ = q;
            cur[0] = Centimetres(p.X); cur[1] = Centimetres(p.Y); cur[2] = Centimetres(p.Z);
            cur[3] = Short(q.X); cur[4] = Short(q.Y); cur[5] = Short(q.Z); cur[6] = Short(q.W);
            if (k == 0)
            {
                for (int c = 0; c < 3; c++) BinaryPrimitives.WriteInt32LittleEndian(span[(o + 4 * c)..], cur[c]);
                for (int c = 3; c < 7; c++) BinaryPrimitives.WriteInt16LittleEndian(span[(o + 12 + 2 * (c - 3))..], (short)cur[c]);
                o += First;
            }
            else
            {
                for (int c = 0; c < 7; c++)
                {
                    // A jump too large for one step (never in a drive) is spread over the following samples.
                    int d = Math.Clamp(cur[c] - prev[c], short.MinValue, short.MaxValue);
                    cur[c] = prev[c] + d;
                    BinaryPrimitives.WriteInt16LittleEndian(span[(o + 2 * c)..], (short)d);
                }
                o += Delta;
            }
            cur.CopyTo(prev);
        }
        using var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return packed.ToArray();
    }

    static int Centimetres(float v) => (int)Math.Round(Math.Clamp(v, -1e6f, 1e6f) * 100f);
    static short Short(float v) => (short)Math.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);

    /// <summary>Reads an encoded track; null with the reason when the bytes are not one.</summary>
    public static GhostTrack? Decode(byte[] bytes, out string? problem)
    {
        byte[] raw;
        try
        {
            using var z = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            // Never inflate more than the largest track could need.
            var buffer = new byte[81920];
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                plain.Write(buffer, 0, n);
                if (plain.Length > Header + First + (long)MaxSamples * Delta) { problem = "larger than any track"; return null; }
            }
            raw = plain.ToArray();
        }
        catch (InvalidDataException) { problem = "not compressed data"; return null; }
        var span = raw.AsSpan();
        if (raw.Length < Header || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic) { problem = "not a ghost track"; return null; }
        if (span[4] != Version) { problem = $"version {span[4]}"; return null; }
        float step = BinaryPrimitives.ReadSingleLittleEndian(span[5..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[9..]);
        if (!(step > 0.001f && step < 1f) || count < 2 || count > MaxSamples || raw.Length != Header + First + (count - 1) * Delta)
        {
            problem = "damaged header";
            return null;
        }
        var track = new GhostTrack(step, count);
        Span<int> cur = stackalloc int[7];
        int o = Header;
        for (int c = 0; c < 3; c++) cur[c] = BinaryPrimitives.ReadInt32LittleEndian(span[(o + 4 * c)..]);
        for (int c = 3; c < 7; c++) cur[c] = BinaryPrimitives.ReadInt16LittleEndian(span[(o + 12 + 2 * (c - 3))..]);
        o += First;
        for (int k = 0; k < count; k++)
        {
            if (k > 0)
            {
                for (int c = 0; c < 7; c++) cur[c] += BinaryPrimitives.ReadInt16LittleEndian(span[(o + 2 * c)..]);
                o += Delta;
            }
            var p = new Vector3(cur[0], cur[1], cur[2]) / 100f;
            var q = new Quaternion(cur[3], cur[4], cur[5], cur[6]) * (1f / short.MaxValue);
            if (MathF.Abs(p.X) > 1e5f || MathF.Abs(p.Y) > 1e5f || MathF.Abs(p.Z) > 1e5f || q.LengthSquared() < 0.5f || q.LengthSquared() > 2f)
            {
                problem = "damaged sample";
                return null;
            }
            track.Add(p, Quaternion.Normalize(q));
        }
        problem = null;
        return track;
    }
}
