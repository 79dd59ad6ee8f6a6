using System.Runtime.InteropServices;

namespace HarborFerry.Platform.Audio;

/// <summary>
/// A zeroed run of samples outside the managed heap for the synthesiser's working buffers. A clip's floats
/// (over a minute of them for the music) go back the moment the clip is built, instead of lying in the
/// large-object heap as garbage the collector keeps committed long after start-up.
/// </summary>
unsafe ref struct SampleScratch
{
    float* _p;

    public SampleScratch(int length)
    {
        Length = length;
        _p = (float*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length), sizeof(float));
    }

    public readonly int Length { get; }

    public readonly Span<float> Span => new(_p, Length);

    public readonly ref float this[int i] => ref Span[i];

    public void Dispose()
    {
        NativeMemory.Free(_p);
        _p = null;
    }
}
