namespace HarborFerry.Platform.Audio;

/// <summary>
/// The mixer's inner loop: one clip resampled by linear interpolation into the accumulator under a gain that
/// moves linearly for the first <c>ramp</c> samples and then holds. The clip's end is found once per stretch,
/// not tested every sample, so the common case is a plain multiply-add.
/// </summary>
static class VoiceRender
{
    /// <summary>Adds the clip from <paramref name="cursor"/>; returns false once a one-shot has ended.</summary>
    // Fully optimised from the first call: this loop runs for every voice of every block.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static bool Add(short[] src, bool loop, ref double cursor, double step, ref float gain, float gainStep, int ramp, Span<float> acc)
    {
        int n = src.Length;
        if (n == 0) return false;
        // Locals, not the refs, inside the loops: they stay in registers.
        double c = cursor;
        float g = gain;
        int len = acc.Length, i = 0;
        bool more = true;
        if (g == 0 && (ramp == 0 || gainStep == 0))
        {
            // Silent: keep the place, do no work.
            c += step * len;
            if (c >= n) { if (loop) c %= n; else more = false; }
            cursor = c;
            return more;
        }
        ref float dst = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(acc);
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
                float last = src[n - 1], next = loop ? src[0] : last;
                System.Runtime.CompilerServices.Unsafe.Add(ref dst, i) += (last + (next - last) * (float)(c - (n - 1))) * g;
                if (i < ramp) g += gainStep;
                c += step;
                i++;
                continue;
            }
            int run = Math.Min(len - i, (int)((n - 1 - c) / step));
            if (run <= 0) run = 1;
            int end = i + run;
            // The ramp's part of the stretch, then the held part.
            int rampEnd = Math.Min(end, Math.Max(i, ramp));
            for (; i < rampEnd; i++)
            {
                int a = (int)c;
                float s0 = src[a];
                System.Runtime.CompilerServices.Unsafe.Add(ref dst, i) += (s0 + (src[a + 1] - s0) * (float)(c - a)) * g;
                g += gainStep;
                c += step;
            }
            if (step == 1.0 && c == Math.Floor(c))
            {
                // Played as recorded and on a sample: nothing to interpolate.
                int a = (int)c;
                for (int k = i; k < end; k++) System.Runtime.CompilerServices.Unsafe.Add(ref dst, k) += src[a + k - i] * g;
                c += end - i;
                i = end;
            }
            for (; i < end; i++)
            {
                int a = (int)c;
                float s0 = src[a];
                System.Runtime.CompilerServices.Unsafe.Add(ref dst, i) += (s0 + (src[a + 1] - s0) * (float)(c - a)) * g;
                c += step;
            }
        }
        cursor = c;
        gain = g;
        return more && (loop || c < n);
    }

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
