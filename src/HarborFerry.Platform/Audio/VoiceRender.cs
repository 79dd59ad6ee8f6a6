using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// The mixer's inner loops: one clip resampled by linear interpolation into the accumulator under a gain that
/// moves linearly for the first <c>ramp</c> samples and then holds. A block is cut into stretches where the
/// clip is contiguous and the gain is one straight line; each stretch is a branch-free loop over whole
/// vectors (sixteen samples at a time with AVX-512, eight with AVX2), ending on one overlapping vector;
/// machines without AVX2 take scalar loops, which compute the same sums.
/// </summary>
static unsafe class VoiceRender
{
    /// <summary>Samples kept after a clip's end so a vector may read a little past it.</summary>
    public const int Guard = 2 * WideLanes + 8;

    const int Lanes = 8, WideLanes = 16;

    /// <summary>Samples a vector loop takes at a time here: 16 (AVX-512), 8 (AVX2 and FMA) or 1 (scalar loops).</summary>
    public static readonly int Width =
        Avx2.IsSupported && Fma.IsSupported ? (Avx512BW.IsSupported && Vector512.IsHardwareAccelerated ? WideLanes : Lanes) : 1;

    /// <summary>Adds the clip from <paramref name="cursor"/>; returns false once a one-shot has ended.</summary>
    /// <remarks>Under a muted master (<paramref name="unheard"/>) only the place and the gain move.</remarks>
    public static bool Add(short[] src, int count, bool loop, ref double cursor, double step, ref float gain, float gainStep, int ramp, Span<float> acc, bool unheard)
        => Add(src, count, loop, ref cursor, step, ref gain, gainStep, ramp, acc, Width, unheard);

    /// <summary>As <see cref="Add(short[], int, bool, ref double, double, ref float, float, int, Span{float}, bool)"/>, choosing the width of the loops (tests compare them).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool Add(short[] src, int count, bool loop, ref double cursor, double step, ref float gain, float gainStep, int ramp, Span<float> acc, int width, bool unheard)
    {
        int n = count;
        if (n <= 1 || src.Length < n + Guard) return false;
        double c = cursor;
        float g = gain;
        int len = acc.Length, i = 0;
        ramp = Math.Clamp(ramp, 0, len);
        bool more = true;
        if (unheard || (g == 0 && (ramp == 0 || gainStep == 0)))
        {
            // Silent: keep the place and the glide, do no work.
            c += step * len;
            if (c >= n) { if (loop) c %= n; else more = false; }
            cursor = c;
            gain = g + gainStep * ramp;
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
                // (Mostly the block ends first: no division then.)
                int run = c + (len - i - 1) * step < n - 1 ? len - i : (int)Math.Min(len - i, Math.Ceiling((n - 1 - c) / step));
                if (run <= 0) run = 1;
                if (i < ramp) run = Math.Min(run, ramp - i);
                float gs = i < ramp ? gainStep : 0f;
                ref float d = ref Unsafe.Add(ref dst, i);
                if (step == 1.0 && c == Math.Floor(c))
                {
                    // Played as recorded and on a sample: nothing to interpolate.
                    Straight(pcm + (int)c, ref d, run, g, gs, width);
                    c += run;
                }
                else c = Resampled(pcm, c, step, ref d, run, g, gs, width);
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
    static void Straight(short* src, ref float dst, int count, float g, float gs, int width)
    {
        if (width >= Lanes && count >= Lanes)
        {
            Loop(new AsRecorded(src), ref dst, count, 0, 0, null, g, gs, width);
            return;
        }
        for (int k = 0; k < count; k++) Unsafe.Add(ref dst, k) += src[k] * (g + k * gs);
    }

    /// <summary>
    /// Two clips played as recorded under held gains, in one pass over the block: acc[k] += a[k]·ga, then
    /// b[k]·gb, the same sums as two passes. Both must hold the whole block.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void AddTwo(short[] a, int aFrom, float ga, short[] b, int bFrom, float gb, Span<float> acc, int width)
    {
        int count = acc.Length;
        if ((uint)aFrom > (uint)a.Length || a.Length - aFrom < count || (uint)bFrom > (uint)b.Length || b.Length - bFrom < count)
            throw new ArgumentOutOfRangeException(nameof(acc));
        ref float dst = ref MemoryMarshal.GetReference(acc);
        fixed (short* pa = &a[0], pb = &b[0])
        {
            short* sa = pa + aFrom, sb = pb + bFrom;
            if (width >= Lanes && count >= Lanes)
            {
                var va = Vector256.Create(ga);
                var vb = Vector256.Create(gb);
                int k = 0;
                if (width >= WideLanes)
                {
                    var wa = Vector512.Create(ga);
                    var wb = Vector512.Create(gb);
                    for (; k <= count - WideLanes; k += WideLanes)
                    {
                        ref float at = ref Unsafe.Add(ref dst, k);
                        var sum = Avx512F.FusedMultiplyAdd(Avx512F.ConvertToVector512Single(Avx512F.ConvertToVector512Int32(Vector256.Load(sa + k))), wa, Vector512.LoadUnsafe(ref at));
                        Vector512.StoreUnsafe(Avx512F.FusedMultiplyAdd(Avx512F.ConvertToVector512Single(Avx512F.ConvertToVector512Int32(Vector256.Load(sb + k))), wb, sum), ref at);
                    }
                }
                for (; k <= count - Lanes; k += Lanes)
                {
                    ref float at = ref Unsafe.Add(ref dst, k);
                    var sum = Fma.MultiplyAdd(Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(sa + k)), va, Vector256.LoadUnsafe(ref at));
                    Vector256.StoreUnsafe(Fma.MultiplyAdd(Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(sb + k)), vb, sum), ref at);
                }
                if (k == count) return;
                int from = count - Lanes;
                ref float end = ref Unsafe.Add(ref dst, from);
                var fresh = Vector256.GreaterThanOrEqual(LaneIndex, Vector256.Create((float)(k - from)));
                var added = Fma.MultiplyAdd(Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(sb + from)), vb,
                    Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(sa + from)) * va);
                Vector256.StoreUnsafe(Vector256.LoadUnsafe(ref end) + (added & fresh), ref end);
                return;
            }
            for (int k = 0; k < count; k++) Unsafe.Add(ref dst, k) += sa[k] * ga;
            for (int k = 0; k < count; k++) Unsafe.Add(ref dst, k) += sb[k] * gb;
        }
    }

    /// <summary>
    /// dst[k] += lerp(src, c + k·step) × (g + k·gs); returns the cursor after the stretch. Every sample read
    /// lies before the clip's guard ends (the caller stops the stretch short of the clip's last sample). A
    /// sample and its neighbour are weighed in 16-bit integers, by 32767 − f and f for a fraction f of 15 bits,
    /// the scalar loop as the vector ones.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double Resampled(short* src, double c, double step, ref float dst, int count, float g, float gs, int width)
    {
        if (width >= Lanes && count >= Lanes)
        {
            // Inside the loop the cursor is fixed point, 32 bits of sample and 32 of fraction, and each lane's
            // place 9.23: whole samples come by a shift, the fraction's weights by a byte shuffle and a mask.
            double floor = Math.Floor(c);
            long p = ((long)floor << 32) + (long)((c - floor) * 4294967296.0);
            long pStep = (long)Math.Round(step * Lanes * 4294967296.0);
            var offsets = Vector512.Create((int)Math.Round(step * (1 << 23))) * Vector512.Create(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15);
            // The last vector of an uneven stretch starts a few samples back and adds only its new lanes.
            int last = count - Lanes;
            double tail = c + last * step;
            double tailFloor = Math.Floor(tail);
            long pLast = ((long)tailFloor << 32) + (long)((tail - tailFloor) * 4294967296.0);
            // The weights' scale goes into the gain.
            if (step < 2) Loop(new Pairs(src, offsets), ref dst, count, p, pStep, pLast, g * Unit, gs * Unit, width);
            else Loop(new Gathered(src, offsets.GetLower()), ref dst, count, p, pStep, pLast, g * Unit, gs * Unit, width);
            // The cursor itself moves by the exact steps taken, as the scalar loop's does.
            return c + count * step;
        }
        for (int k = 0; k < count; k++)
        {
            int a = (int)c;
            int f = (int)((c - a) * 32768);
            Unsafe.Add(ref dst, k) += (src[a] * (32767 - f) + src[a + 1] * f) * ((g + k * gs) * Unit);
            c += step;
        }
        return c;
    }

    /// <summary>A sample weighed by 32767: the weights' sum.</summary>
    const float Unit = 1f / 32767;

    /// <summary>
    /// The vector loop over a stretch of at least eight samples: sixteen or eight at a time from cursor
    /// <paramref name="p"/> (as <typeparamref name="T"/> reads it, <paramref name="pStep"/> a step of eight),
    /// each added under its lane's gain; an uneven end is a last vector from <paramref name="pLast"/>, eight
    /// before the end, that adds only the lanes not yet added.
    /// </summary>
    // Not inlined: each way of reading gets a method of its own, whose loop keeps everything in registers.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    static void Loop<T>(T clip, ref float dst, int count, long p, long pStep, long? pLast, float g, float gs, int width) where T : struct, IPick
    {
        int k = 0;
        if (width >= WideLanes && clip.Wide && count >= WideLanes)
        {
            var wv = Vector512.Create(g) + Vector512.Create(gs) * WideLaneIndex;
            var wStep = Vector512.Create(gs * WideLanes);
            for (; k <= count - WideLanes; k += WideLanes)
            {
                ref float at = ref Unsafe.Add(ref dst, k);
                Vector512.StoreUnsafe(Avx512F.FusedMultiplyAdd(clip.Pick16(k, p), wv, Vector512.LoadUnsafe(ref at)), ref at);
                wv += wStep;
                p += 2 * pStep;
            }
        }
        var gv = Vector256.Create(g + k * gs) + Vector256.Create(gs) * LaneIndex;
        var gStep = Vector256.Create(gs * Lanes);
        for (; k <= count - Lanes; k += Lanes)
        {
            ref float at = ref Unsafe.Add(ref dst, k);
            Vector256.StoreUnsafe(Fma.MultiplyAdd(clip.Pick(k, p), gv, Vector256.LoadUnsafe(ref at)), ref at);
            gv += gStep;
            p += pStep;
        }
        if (k == count) return;
        int from = count - Lanes;
        ref float end = ref Unsafe.Add(ref dst, from);
        var fresh = Vector256.GreaterThanOrEqual(LaneIndex, Vector256.Create((float)(k - from)));
        var added = clip.Pick(from, pLast ?? 0) * (Vector256.Create(g + from * gs) + Vector256.Create(gs) * LaneIndex);
        Vector256.StoreUnsafe(Vector256.LoadUnsafe(ref end) + (added & fresh), ref end);
    }

    /// <summary>Reads eight (or sixteen) interpolated samples of a clip.</summary>
    interface IPick
    {
        /// <summary>The eight samples at output <paramref name="k"/> of the stretch, or at fixed-point cursor <paramref name="p"/>.</summary>
        Vector256<float> Pick(int k, long p);

        /// <summary>Whether <see cref="Pick16"/> reads this way.</summary>
        bool Wide { get; }

        /// <summary>As <see cref="Pick"/>, sixteen samples.</summary>
        Vector512<float> Pick16(int k, long p);
    }

    /// <summary>Played as recorded and on a sample: nothing to interpolate.</summary>
    readonly struct AsRecorded(short* src) : IPick
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<float> Pick(int k, long p) => Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(src + k));

        public bool Wide => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector512<float> Pick16(int k, long p) => Avx512F.ConvertToVector512Single(Avx512F.ConvertToVector512Int32(Vector256.Load(src + k)));
    }

    /// <summary>Steps under two, under sixteen (thirty-two) samples. A 32-bit read anywhere holds a sample and
    /// its neighbour, so one vector read from the cursor holds the pairs at even distances, one read a sample on
    /// the odd ones.</summary>
    readonly struct Pairs(short* src, Vector512<int> offsets) : IPick
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<float> Pick(int k, long p)
        {
            var pos = Vector256.Create((int)((uint)p >> 9)) + offsets.GetLower();
            var half = Avx2.ShiftRightLogical(pos, 24);
            short* at = src + (int)(p >> 32);
            var even = Avx2.PermuteVar8x32(Vector256.Load((int*)at), half);
            var odd = Avx2.PermuteVar8x32(Vector256.Load((int*)(at + 1)), half);
            var pair = Avx.BlendVariable(even.AsSingle(), odd.AsSingle(), Avx2.ShiftLeftLogical(pos, 8).AsSingle()).AsInt16();
            return Avx.ConvertToVector256Single(Avx2.MultiplyAddAdjacent(pair, Weights(pos)));
        }

        public bool Wide => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector512<float> Pick16(int k, long p)
        {
            var pos = Vector512.Create((int)((uint)p >> 9)) + offsets;
            var half = Avx512F.ShiftRightLogical(pos, 24);
            short* at = src + (int)(p >> 32);
            var even = Avx512F.PermuteVar16x32(Vector512.Load((int*)at), half);
            var odd = Avx512F.PermuteVar16x32(Vector512.Load((int*)(at + 1)), half);
            var pair = Avx512F.BlendVariable(even, odd, Avx512F.ShiftLeftLogical(pos, 8)).AsInt16();
            return Avx512F.ConvertToVector512Single(Avx512BW.MultiplyAddAdjacent(pair, Weights(pos)));
        }
    }

    /// <summary>Faster steps: one 32-bit read per lane takes a sample and its neighbour.</summary>
    readonly struct Gathered(short* src, Vector256<int> offsets) : IPick
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<float> Pick(int k, long p)
        {
            var pos = Vector256.Create((int)((uint)p >> 9)) + offsets;
            var pair = Avx2.GatherVector256((int*)(src + (int)(p >> 32)), Avx2.ShiftRightLogical(pos, 23), 2).AsInt16();
            return Avx.ConvertToVector256Single(Avx2.MultiplyAddAdjacent(pair, Weights(pos)));
        }

        public bool Wide => false;

        public Vector512<float> Pick16(int k, long p) => throw new NotSupportedException();
    }

    /// <summary>Bytes 1 and 2 of each 32-bit lane (the fraction's top 15 bits under a bit of the whole), twice: a shuffle's indices within 16 bytes.</summary>
    static Vector256<uint> FractionBytes8 => Vector256.Create(0x0201_0201u, 0x0605_0605u, 0x0A09_0A09u, 0x0E0D_0E0Du,
        0x0201_0201u, 0x0605_0605u, 0x0A09_0A09u, 0x0E0D_0E0Du);

    static Vector512<uint> FractionBytes => Vector512.Create(0x0201_0201u, 0x0605_0605u, 0x0A09_0A09u, 0x0E0D_0E0Du,
        0x0201_0201u, 0x0605_0605u, 0x0A09_0A09u, 0x0E0D_0E0Du, 0x0201_0201u, 0x0605_0605u, 0x0A09_0A09u, 0x0E0D_0E0Du,
        0x0201_0201u, 0x0605_0605u, 0x0A09_0A09u, 0x0E0D_0E0Du);

    /// <summary>
    /// A 9.23 place's weights for a sample (low half) and its neighbour (high half): 32767 − f and f, for the
    /// fraction's top 15 bits f.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<short> Weights(Vector256<int> pos) =>
        (Avx2.Shuffle(pos.AsByte(), FractionBytes8.AsByte()).AsInt16() & Vector256.Create((short)0x7FFF)) ^ Vector256.Create(0x0000_7FFF).AsInt16();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector512<short> Weights(Vector512<int> pos) =>
        (Avx512BW.Shuffle(pos.AsByte(), FractionBytes.AsByte()).AsInt16() & Vector512.Create((short)0x7FFF)) ^ Vector512.Create(0x0000_7FFF).AsInt16();

    static Vector512<float> WideLaneIndex => Vector512.Create(0f, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15);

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
