/*
 * Holds the GLSL 330 text of two shader programs, joined as constant strings: the open water and
 * the wake patches laid over it. Both vertex shaders include the same displacement block, so with
 * equal uniforms a patch rises and falls with the water under it. Both fragment shaders share one
 * block for foam colour and detail lookup. WaterSurface compiles the pairs, then before drawing
 * sets the uniforms, several of them found by name, and binds the shore map as texture0 and the
 * detail as texture1. Renaming a uniform therefore means changing its lookup too.
 */
namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// The water surface: a sum of Gerstner waves (the same set the buoyancy uses), calmer in harbour
/// cells, with fresnel sky tint, sun glint and foam along quays from the baked shore map. Ripples and
/// foam grain come from a small tiling detail texture; fog and the ripples' fade are worked out per
/// vertex. Wakes are their own patches, drawn only where a wake is (on a CPU renderer every pixel pays
/// for every instruction of its shader, branches included).
/// </summary>
static class WaterShaderSource
{
    /// <summary>
    /// Sizes the C# wave arrays in WaterSurface. The GLSL arrays repeat the 4 as a literal because
    /// the text isn't interpolated, so both must change together. The shader loop stops at
    /// uWaveCount, which SetWaves sets to 3, so slots past the count are not read.
    /// </summary>
    public const int MaxWaves = 4;
    /// <summary>
    /// Bounds the wakes kept between calls to ClearWakes; AddWake ignores further ones, so the
    /// earliest added win. No shader array depends on it: each wake gets its own draw call with a
    /// single uWakeA and uWakeB.
    /// </summary>
    public const int MaxWakes = 4;
    /// <summary>Metres the detail texture spans before it repeats.</summary>
    public const float DetailTile = 24f;

    // Gerstner displacement of a rest point and the surface normal there, scaled by the map's calm factor.
    const string Waves = """
        uniform float uTime;
        uniform int uWaveCount;
        uniform vec4 uWaveA[4];   // dir.x, dir.z, wavelength, amplitude
        uniform vec4 uWaveB[4];   // steepness, speed, phase, unused
        uniform sampler2D texture0;   // the baked map: r shore foam, g wave factor, b land
        uniform vec4 uMapRect;    // world x, z of the map's corner; world width, depth
        uniform vec3 uViewPos;
        uniform float uFogDensity;
        vec3 displace(vec2 xz, out vec3 n, out vec2 uv) {
            uv = (xz - uMapRect.xy) / uMapRect.zw;
            float factor = 1.0;
            if (uv.x >= 0.0 && uv.y >= 0.0 && uv.x <= 1.0 && uv.y <= 1.0) factor = textureLod(texture0, uv, 0.0).g;
            vec3 disp = vec3(0.0);
            n = vec3(0.0, 1.0, 0.0);
            for (int i = 0; i < uWaveCount; i++) {
                vec2 d = normalize(uWaveA[i].xy);
                float k = 6.2831853 / uWaveA[i].z;
                float a = uWaveA[i].w * factor;
                float q = uWaveB[i].x;
                float f = k * dot(d, xz) - uWaveB[i].y * k * uTime + uWaveB[i].z;
                float c = cos(f), s = sin(f);
                disp.x += q * a * d.x * c;
                disp.z += q * a * d.y * c;
                disp.y += a * s;
                n.x -= d.x * k * a * c;
                n.z -= d.y * k * a * c;
                n.y -= q * k * a * s;
            }
            n = normalize(n);
            return disp;
        }
        float fogFactor(vec3 p) {
            float x = length(p - uViewPos) * uFogDensity;
            return exp(-x * x);
        }
        """;

    /// <summary>
    /// The rest point is the grid vertex plus uOffset, which steps with the camera in 8 m snaps.
    /// Waves are evaluated at that world position, so they don't slide along when the grid moves.
    /// mapUv also comes from the rest point, not the displaced one. The mesh is drawn with an
    /// identity transform, so wPos is a world position and mvp adds just view and projection. vNear
    /// is 1 at the eye, 0.5 at 45 m and 0 from 90 m.
    /// </summary>
    public const string Vertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 uOffset;
        """ + "\n" + Waves + "\n" + """
        out vec3 wPos;
        out vec3 wNormal;
        out float wHeight;
        out vec2 mapUv;
        out float vFog;
        out float vNear;
        void main() {
            vec3 p = vertexPosition + uOffset;
            vec3 n;
            vec3 disp = displace(p.xz, n, mapUv);
            wPos = p + disp;
            wNormal = n;
            wHeight = disp.y;
            vFog = fogFactor(wPos);
            // ripples fade out before they get smaller than a pixel, or they shimmer in a regular pattern
            vNear = clamp(1.0 - length(uViewPos - wPos) / 90.0, 0.0, 1.0);
            gl_Position = mvp * vec4(wPos, 1.0);
        }
        """;

    /// <summary>
    /// Declares the sun, ambient and fog colours for both fragment shaders, which use them without
    /// declaring them again. The 24 in detailUv is what sets the texture's span on the water and
    /// should match DetailTile: in WaterDetail.BakePixels the tile length cancels out (k * wx is 2π
    /// * x / Size), so changing that constant alone doesn't stretch the ripples.
    /// </summary>
    const string Light = """
        uniform sampler2D texture1;   // detail: rg ripple slopes, b foam grain
        uniform vec3 uSunColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uFogColor;
        vec3 foamColour() {
            // foam takes the light of the hour (white at noon, rosy at dusk)
            return vec3(0.9, 0.95, 0.97) * (uSkyAmbient * 0.6 + uSunColor * 0.5) * 1.2;
        }
        vec2 detailUv(vec2 xz) { return xz * (1.0 / 24.0); }
        """;

    /// <summary>
    /// Subtracting 1 from the two ripple samples centres their sum on zero, so flat texels leave
    /// the normal alone. Outside the map, (0, 1, 0, 0) stands in for the clamped edge texels,
    /// giving full waves and no shore foam; without a map, the far-off uMapRect sends the water
    /// there too. In open water map.r is 0, and grain and pulse add at most 0.225 + 0.06 = 0.285,
    /// below the 0.35 threshold, so shore foam needs a nearby quay. Crest foam starts separately,
    /// above a wave height of 0.32.
    /// </summary>
    public const string Fragment = "#version 330\n" + """
        in vec3 wPos;
        in vec3 wNormal;
        in float wHeight;
        in vec2 mapUv;
        in float vFog;
        in float vNear;
        uniform sampler2D texture0;
        uniform float uTime;
        uniform vec3 uSunDir;
        uniform vec3 uZenith;
        uniform vec3 uHorizon;
        uniform vec3 uViewPos;
        uniform vec3 uWaterDeep;
        uniform vec3 uWaterShallow;
        out vec4 finalColor;
        """ + "\n" + Light + "\n" + """
        void main() {
            vec3 v = normalize(uViewPos - wPos);
            // two layers of the detail drifting apart: moving ripples, and the grain that breaks up foam
            vec2 q = detailUv(wPos.xz);
            vec4 d1 = texture(texture1, q + uTime * vec2(0.013, -0.008));
            vec4 d2 = texture(texture1, q * 1.37 + vec2(0.31, 0.67) - uTime * vec2(0.009, 0.016));
            vec2 ripple = (d1.rg + d2.rg - 1.0) * (0.0792 * vNear);
            vec3 n = normalize(wNormal + vec3(ripple.x, 0.0, ripple.y));
            float inside = step(0.0, mapUv.x) * step(0.0, mapUv.y) * step(mapUv.x, 1.0) * step(mapUv.y, 1.0);
            vec4 map = mix(vec4(0.0, 1.0, 0.0, 0.0), texture(texture0, mapUv), inside);
            vec3 water = mix(uWaterDeep, uWaterShallow, clamp(wHeight * 1.2 + 0.45 + map.r * 0.3, 0.0, 1.0));
            float c = 1.0 - max(dot(n, v), 0.0);
            float c2 = c * c;
            float fres = 0.04 + 0.96 * c2 * c2 * c;
            vec3 r = reflect(-v, n);
            vec3 sky = mix(uHorizon, uZenith, sqrt(clamp(r.y, 0.0, 1.0)));
            vec3 col = mix(water * (0.55 + 0.45 * max(uSunDir.y, 0.0)), sky, min(fres, 0.85));
            col += uSunColor * pow(max(dot(r, uSunDir), 0.0), 180.0) * 1.6;
            // the grain is about 0.6 m across: near the eye it would read as big blotches, so it fades to flat
            float grain = mix(0.5, d1.b, smoothstep(6.0, 30.0, length(uViewPos - wPos)));
            float shore = smoothstep(0.35, 0.95, map.r + (grain - 0.5) * 0.45 + sin(uTime * 1.3 + map.r * 6.0) * 0.06);
            float foam = max(shore, smoothstep(0.32, 0.5, wHeight) * 0.35 * grain);
            col = mix(col, foamColour(), foam * 0.9);
            finalColor = vec4(mix(uFogColor, col, vFog), 1.0);
        }
        """;

    /// <summary>A wake's patch: x across (-1..1 of the half width), z along (0 at the bow's reach, 1 at the tail).</summary>
    public const string WakeVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 uOffset;
        uniform vec4 uWakeA;   // x, z, forward.x, forward.z
        uniform vec4 uWakeB;   // strength 0..1, length, half beam, half width of the patch
        """ + "\n" + Waves + "\n" + """
        out vec3 wPos;
        out vec2 wake;         // across, along (along grows behind the hull)
        out float vFog;
        void main() {
            float across = vertexPosition.x * uWakeB.w;
            float along = mix(-uWakeB.z * 2.5, uWakeB.y, vertexPosition.z);
            vec2 fw = uWakeA.zw;
            vec2 xz = uWakeA.xy - fw * along + vec2(fw.y, -fw.x) * across;
            vec3 n;
            vec2 uv;
            vec3 p = vec3(xz.x, uOffset.y, xz.y);
            p += displace(xz, n, uv);
            // a hair towards the eye, so the patch wins the depth test against the water it lies on
            p += normalize(uViewPos - p) * 0.12;
            wPos = p;
            wake = vec2(across, along);
            vFog = fogFactor(p);
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Strength falls with the square of the remaining length, so halfway along a quarter is left,
    /// and it reaches zero at the patch's end without a hard edge. The arms lie at beam + 0.36 *
    /// along from the centre line: for a half beam of 1.8, 10 m back, that is 5.4 m. Their soft
    /// edge ends at beam + 0.4 * along + 0.5, inside the half width AddWake computes; widening the
    /// arms means widening that too. Taking the maximum keeps overlapping arms, trail and bow wave
    /// from adding up. Fog tints the colour but leaves the alpha alone.
    /// </summary>
    public const string WakeFragment = "#version 330\n" + """
        in vec3 wPos;
        in vec2 wake;
        in float vFog;
        uniform float uTime;
        uniform vec4 uWakeB;
        out vec4 finalColor;
        """ + "\n" + Light + "\n" + """
        void main() {
            float across = wake.x, along = wake.y;
            float len = uWakeB.y;
            float beam = uWakeB.z;
            float fade = 1.0 - clamp(along / len, 0.0, 1.0);
            float arm = abs(abs(across) - beam - max(along, 0.0) * 0.36);
            float arms = 1.0 - smoothstep(0.0, 0.5 + along * 0.04, arm);
            float trail = (1.0 - smoothstep(beam * 0.5, beam * 1.3 + along * 0.05, abs(across))) * step(0.0, along);
            // bow wave hugging the hull
            float bow = (1.0 - smoothstep(0.0, 0.6, abs(length(vec2(across * 0.8, min(along, 0.0))) - beam))) * step(along, 0.5);
            float w = uWakeB.x * fade * fade * max(arms * 0.55, max(trail * 0.7, bow * 0.7));
            float grain = texture(texture1, detailUv(wPos.xz) + uTime * vec2(0.013, -0.008)).b;
            float foam = clamp(w * smoothstep(0.25, 0.75, grain + 0.15), 0.0, 1.0) * 0.9;
            finalColor = vec4(mix(uFogColor, foamColour(), vFog), foam);
        }
        """;
}
