using System.Numerics;

namespace HarborFerry.Platform.Cameras;

/// <summary>
/// A centripetal Catmull-Rom spline through a list of points (it passes through every one, without cusps or
/// loops), sampled by arc length so that equal steps of the parameter cover equal distances: a camera moves at
/// constant speed. The ends get mirrored phantom points.
/// </summary>
public sealed class CatmullRomPath
{
    const int SamplesPerSegment = 32;
    readonly Vector3[] _points;
    readonly float[] _lengths; // cumulative arc length at each sample
    readonly float _totalLength;

    public CatmullRomPath(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) throw new ArgumentException("a path needs at least one point", nameof(points));
        _points = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) _points[i] = points[i];
        int segments = Math.Max(1, _points.Length - 1);
        _lengths = new float[segments * SamplesPerSegment + 1];
        var prev = SegmentPoint(0, 0);
        for (int i = 1; i < _lengths.Length; i++)
        {
            var p = Raw(i / (float)SamplesPerSegment);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        _totalLength = _lengths[^1];
    }

    public float Length => _totalLength;
    public int Count => _points.Length;

    /// <summary>The point at share <paramref name="u"/> (0..1) of the path's length.</summary>
    public Vector3 At(float u) => Raw(ParameterAt(u));

    /// <summary>Unit direction of travel at share <paramref name="u"/>; zero on a path of one point.</summary>
    public Vector3 Tangent(float u)
    {
        float s = ParameterAt(u);
        float h = 1f / (SamplesPerSegment * 4);
        var d = Raw(MathF.Min(s + h, _points.Length - 1)) - Raw(MathF.Max(s - h, 0));
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary>Spline parameter (segment index plus fraction) at share u of the length.</summary>
    float ParameterAt(float u)
    {
        if (_points.Length == 1 || _totalLength <= 1e-6f) return 0;
        float target = Math.Clamp(u, 0f, 1f) * _totalLength;
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] < target) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 1e-9f ? (target - _lengths[lo]) / span : 0;
        return (lo + f) / SamplesPerSegment;
    }

    Vector3 Raw(float s)
    {
        if (_points.Length == 1) return _points[0];
        int seg = Math.Clamp((int)MathF.Floor(s), 0, _points.Length - 2);
        return SegmentPoint(seg, Math.Clamp(s - seg, 0f, 1f));
    }

    Vector3 P(int i)
    {
        int n = _points.Length;
        if (i < 0) return 2 * _points[0] - _points[Math.Min(1, n - 1)];
        if (i >= n) return 2 * _points[n - 1] - _points[Math.Max(n - 2, 0)];
        return _points[i];
    }

    /// <summary>Centripetal (alpha 0.5) Catmull-Rom on segment <paramref name="seg"/>, Barry-Goldman form.</summary>
    Vector3 SegmentPoint(int seg, float t)
    {
        if (_points.Length == 1) return _points[0];
        Vector3 p0 = P(seg - 1), p1 = P(seg), p2 = P(seg + 1), p3 = P(seg + 2);
        float t0 = 0;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        if (t2 - t1 < 1e-6f) return p1;
        float tt = t1 + (t2 - t1) * t;
        var a1 = Lerp(p0, p1, t0, t1, tt);
        var a2 = Lerp(p1, p2, t1, t2, tt);
        var a3 = Lerp(p2, p3, t2, t3, tt);
        var b1 = Lerp(a1, a2, t0, t2, tt);
        var b2 = Lerp(a2, a3, t1, t3, tt);
        return Lerp(b1, b2, t1, t2, tt);
    }

    static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    static Vector3 Lerp(Vector3 a, Vector3 b, float ta, float tb, float t)
    {
        float d = tb - ta;
        return d < 1e-9f ? a : a * ((tb - t) / d) + b * ((t - ta) / d);
    }
}
