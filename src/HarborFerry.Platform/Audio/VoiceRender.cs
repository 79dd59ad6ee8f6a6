using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// The mixer's inner loops: one clip resampled by linear interpolation into the accumulator under a gain that
/// moves linearly for the first <c>ramp</c> samples and then holds. A block is cut into stretches where the
/// clip is contiguous and the gain is one straight line; each stretch is a branch-free loop over whole
/// vectors (AVX2: eight samples at a time, the resampled ones gathered in pairs), the few samples at a
/// stretch's end and machines without AVX2 take the scalar loop, which computes the same sums.
/// </summary>
static unsafe class VoiceRender
{
    /// <summary>Samples kept after a clip's end so a vector may read a little past it.</summary>
    public const int Guard = 2 * Lanes + 2;

    const int Lanes = 8;

    /// <summary>Whether the vector loops run here; false takes the scalar loops everywhere.</summary>
    public static readonly bool Vectorised = Avx2.IsSupported && Fma.IsSupported;

    /// <summary>Adds the clip from <paramref name="cursor"/>; returns false once a one-shot has ended.</summary>
    public static bool Add(short[] src, int count, bool loop, ref double cursor, double step, ref float gain, float gainStep, int ramp, Span<float> acc)
        => Add(src, count, loop, ref cursor, step, ref gain, gainStep, ramp, acc, Vectorised);

    /// <summary>As <see cref="Add(short[], int, bool, ref double, double, ref float, float, int, Span{float})"/>, choosing the loops (tests compare both).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool Add(short[] src, int count, bool loop, ref double cursor, double step, ref float gain, float gainStep, int ramp, Span<float> acc, bool vectors)
    {
        int n = count;
        if (n <= 1 || src.Length < n + Guard) return false;
        double c = cursor;
        float g = gain;
        int len = acc.Length, i = 0;
        ramp = Math.Clamp(ramp, 0, len);
        bool more = true;
        if (g == 0 && (ramp == 0 || gainStep == 0))
        {
            // Silent: keep the place, do no work.
            c += step * len;
            if (c >= n) { if (loop) c %= n; else more = false; }
            cursor = c;
            return more;
        }
        ref float dst = ref MemoryMarshal.GetReference(acc);
        fixed (short* pcm = src)
        {
            while (i < len)
            {
                if (c >= n - 1)
                {
                    if (c >= n)
                    {
                        if (!loop) { more = false; break; }
                        c %= n;
                        continue;
                    }
                    // Between the last sample and the first (loops) or the end (one-shots).
                    float last = pcm[n - 1], next = loop ? pcm[0] : last;
                    Unsafe.Add(ref dst, i) += (last + (next - last) * (float)(c - (n - 1))) * g;
                    if (i < ramp) g += gainStep;
                    c += step;
                    i++;
                    continue;
                }
                // The stretch: up to the sample before the clip's last, the end of the block, the end of the ramp.
                int run = (int)Math.Min(len - i, Math.Ceiling((n - 1 - c) / step));
                if (run <= 0) run = 1;
                if (i < ramp) run = Math.Min(run, ramp - i);
                float gs = i < ramp ? gainStep : 0f;
                ref float d = ref Unsafe.Add(ref dst, i);
                if (step == 1.0 && c == Math.Floor(c))
                {
                    // Played as recorded and on a sample: nothing to interpolate.
                    Straight(pcm + (int)c, ref d, run, g, gs, vectors);
                    c += run;
                }
                else c = Resampled(pcm, c, step, ref d, run, g, gs, vectors);
                g += gs * run;
                i += run;
            }
        }
        cursor = c;
        gain = g;
        return more && (loop || c < n);
    }

    /// <summary>dst[k] += src[k] × (g + k·gs).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Straight(short* src, ref float dst, int count, float g, float gs, bool vectors)
    {
        int k = 0;
        if (vectors && count >= Lanes)
        {
            var gv = Vector256.Create(g) + Vector256.Create(gs) * LaneIndex;
            var gStep = Vector256.Create(gs * Lanes);
            for (; k <= count - Lanes; k += Lanes)
            {
                var s = Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(src + k));
                ref float at = ref Unsafe.Add(ref dst, k);
                Vector256.StoreUnsafe(Fma.MultiplyAdd(s, gv, Vector256.LoadUnsafe(ref at)), ref at);
                gv += gStep;
            }
        }
        for (; k < count; k++) Unsafe.Add(ref dst, k) += src[k] * (g + k * gs);
    }

    /// <summary>
    /// dst[k] += lerp(src, c + k·step) × (g + k·gs); returns the cursor after the stretch. Every sample read
    /// lies before the clip's guard ends (the caller stops the stretch short of the clip's last sample).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double Resampled(short* src, double c, double step, ref float dst, int count, float g, float gs, bool vectors)
    {
        int k = 0;
        if (vectors && count >= Lanes)
        {
            var gv = Vector256.Create(g) + Vector256.Create(gs) * LaneIndex;
            var gStep = Vector256.Create(gs * Lanes);
            // Inside the loop the cursor is fixed point, 32 bits of sample and 32 of fraction, and each lane's
            // place 8 bits of distance and 24 of fraction: whole samples and fractions come by shifts and
            // masks, and every lane's fraction converts to float exactly.
            double floor = Math.Floor(c);
            long p = ((long)floor << 32) + (long)((c - floor) * 4294967296.0);
            long pStep = (long)Math.Round(step * Lanes * 4294967296.0);
            var offsets = Vector256.Create(0, Place(step, 1), Place(step, 2), Place(step, 3), Place(step, 4), Place(step, 5), Place(step, 6), Place(step, 7));
            var mask = Vector256.Create(0xFFFFFF);
            var unit = Vector256.Create(1f / (1 << 24));
            if (step < 1)
            {
                // Eight steps span under eight samples: one vector of the clip and the same one a sample on hold
                // every sample the lanes need, picked by a permute each.
                for (; k <= count - Lanes; k += Lanes)
                {
                    var pos = Vector256.Create((int)((uint)p >> 8)) + offsets;
                    var whole = Avx2.ShiftRightLogical(pos, 24);
                    var frac = Avx.ConvertToVector256Single(pos & mask) * unit;
                    short* at0 = src + (int)(p >> 32);
                    var f0 = Avx.ConvertToVector256Single(Avx2.PermuteVar8x32(Avx2.ConvertToVector256Int32(at0), whole));
                    var f1 = Avx.ConvertToVector256Single(Avx2.PermuteVar8x32(Avx2.ConvertToVector256Int32(at0 + 1), whole));
                    var s = Fma.MultiplyAdd(f1 - f0, frac, f0);
                    ref float at = ref Unsafe.Add(ref dst, k);
                    Vector256.StoreUnsafe(Fma.MultiplyAdd(s, gv, Vector256.LoadUnsafe(ref at)), ref at);
                    gv += gStep;
                    p += pStep;
                }
            }
            else if (step < 2)
            {
                // Under sixteen samples. A 32-bit read anywhere holds a sample and its neighbour, so one vector
                // read from the cursor holds the pairs at even distances, one read a sample on the odd ones.
                for (; k <= count - Lanes; k += Lanes)
                {
                    var pos = Vector256.Create((int)((uint)p >> 8)) + offsets;
                    var whole = Avx2.ShiftRightLogical(pos, 24);
                    var frac = Avx.ConvertToVector256Single(pos & mask) * unit;
                    var half = Avx2.ShiftRightLogical(pos, 25);
                    short* at0 = src + (int)(p >> 32);
                    var even = Avx2.PermuteVar8x32(Vector256.Load((int*)at0), half);
                    var odd = Avx2.PermuteVar8x32(Vector256.Load((int*)(at0 + 1)), half);
                    var pair = Avx.BlendVariable(even.AsSingle(), odd.AsSingle(), Avx2.ShiftLeftLogical(whole, 31).AsSingle()).AsInt32();
                    var s0 = Avx.ConvertToVector256Single(Avx2.ShiftRightArithmetic(Avx2.ShiftLeftLogical(pair, 16), 16));
                    var s = Fma.MultiplyAdd(Avx.ConvertToVector256Single(Avx2.ShiftRightArithmetic(pair, 16)) - s0, frac, s0);
                    ref float at = ref Unsafe.Add(ref dst, k);
                    Vector256.StoreUnsafe(Fma.MultiplyAdd(s, gv, Vector256.LoadUnsafe(ref at)), ref at);
                    gv += gStep;
                    p += pStep;
                }
            }
            else
            {
                // Faster steps: one 32-bit read per lane takes a sample and its neighbour.
                for (; k <= count - Lanes; k += Lanes)
                {
                    var pos = Vector256.Create((int)((uint)p >> 8)) + offsets;
                    var whole = Avx2.ShiftRightLogical(pos, 24);
                    var frac = Avx.ConvertToVector256Single(pos & mask) * unit;
                    var pair = Avx2.GatherVector256((int*)(src + (int)(p >> 32)), whole, 2);
                    var s0 = Avx.ConvertToVector256Single(Avx2.ShiftRightArithmetic(Avx2.ShiftLeftLogical(pair, 16), 16));
                    var s = Fma.MultiplyAdd(Avx.ConvertToVector256Single(Avx2.ShiftRightArithmetic(pair, 16)) - s0, frac, s0);
                    ref float at = ref Unsafe.Add(ref dst, k);
                    Vector256.StoreUnsafe(Fma.MultiplyAdd(s, gv, Vector256.LoadUnsafe(ref at)), ref at);
                    gv += gStep;
                    p += pStep;
                }
            }
            // The cursor itself moves by the exact steps taken, as the scalar loop's does.
            c += k * step;
        }
        for (; k < count; k++)
        {
            int a = (int)c;
            float s0 = src[a];
            Unsafe.Add(ref dst, k) += (s0 + (src[a + 1] - s0) * (float)(c - a)) * (g + k * gs);
            c += step;
        }
        return c;
    }

    /// <summary>Lane <paramref name="lane"/>'s distance from the vector's first sample, in 1/2^24 samples.</summary>
    static int Place(double step, int lane) => (int)Math.Round(step * lane * (1 << 24));

    static Vector256<float> LaneIndex => Vector256.Create(0f, 1, 2, 3, 4, 5, 6, 7);

    /// <summary>The ramp that takes a gain to <paramref name="target"/> no faster than <paramref name="slew"/> a sample.</summary>
    public static (float Step, int Length) Glide(float from, float target, float slew, int blockLength)
    {
        float diff = target - from;
        if (diff == 0) return (0, 0);
        int length = (int)MathF.Ceiling(MathF.Abs(diff) / slew);
        if (length <= blockLength) return (diff / length, length);
        return (MathF.Sign(diff) * slew, blockLength);
    }
}
