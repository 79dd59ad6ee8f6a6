namespace HarborFerry.Raylib.Rendering;

/// <summary>
/// The water surface: a sum of Gerstner waves (the same set the buoyancy uses), calmer in harbour
/// cells, with fresnel sky tint, sun glint, foam along quays from the baked shore map, and wakes.
/// </summary>
static class WaterShaderSource
{
    public const int MaxWaves = 4;
    public const int MaxWakes = 4;

    public const string Vertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 uOffset;
        uniform float uTime;
        uniform int uWaveCount;
        uniform vec4 uWaveA[4];   // dir.x, dir.z, wavelength, amplitude
        uniform vec4 uWaveB[4];   // steepness, speed, phase, unused
        uniform sampler2D texture0;   // the baked map: r shore foam, g wave factor, b land
        uniform vec4 uMapRect;    // world x, z of the map's corner; world width, depth
        out vec3 wPos;
        out vec3 wNormal;
        out float wHeight;
        out vec2 mapUv;
        void main() {
            vec3 p = vertexPosition + uOffset;
            vec2 uv = (p.xz - uMapRect.xy) / uMapRect.zw;
            float factor = 1.0;
            if (uv.x >= 0.0 && uv.y >= 0.0 && uv.x <= 1.0 && uv.y <= 1.0) factor = textureLod(texture0, uv, 0.0).g;
            vec3 disp = vec3(0.0);
            vec3 n = vec3(0.0, 1.0, 0.0);
            for (int i = 0; i < uWaveCount; i++) {
                vec2 d = normalize(uWaveA[i].xy);
                float k = 6.2831853 / uWaveA[i].z;
                float a = uWaveA[i].w * factor;
                float q = uWaveB[i].x;
                float f = k * dot(d, p.xz) - uWaveB[i].y * k * uTime + uWaveB[i].z;
                float c = cos(f), s = sin(f);
                disp.x += q * a * d.x * c;
                disp.z += q * a * d.y * c;
                disp.y += a * s;
                n.x -= d.x * k * a * c;
                n.z -= d.y * k * a * c;
                n.y -= q * k * a * s;
            }
            wPos = p + disp;
            wNormal = normalize(n);
            wHeight = disp.y;
            mapUv = uv;
            gl_Position = mvp * vec4(wPos, 1.0);
        }
        """;

    public const string Fragment = "#version 330\n" + """
        in vec3 wPos;
        in vec3 wNormal;
        in float wHeight;
        in vec2 mapUv;
        uniform sampler2D texture0;
        uniform float uTime;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uZenith;
        uniform vec3 uHorizon;
        uniform vec3 uFogColor;
        uniform float uFogDensity;
        uniform vec3 uViewPos;
        uniform vec3 uWaterDeep;
        uniform vec3 uWaterShallow;
        uniform int uWakeCount;
        uniform vec4 uWakeA[4];   // x, z, forward.x, forward.z
        uniform vec4 uWakeB[4];   // strength 0..1, length, half beam, unused
        out vec4 finalColor;
        float h21(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float vnoise(vec2 p) {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(h21(i), h21(i + vec2(1, 0)), f.x), mix(h21(i + vec2(0, 1)), h21(i + vec2(1, 1)), f.x), f.y);
        }
        float wake(vec2 p) {
            float w = 0.0;
            for (int i = 0; i < uWakeCount; i++) {
                vec2 rel = p - uWakeA[i].xy;
                vec2 fw = uWakeA[i].zw;
                float along = -dot(rel, fw);
                float across = dot(rel, vec2(fw.y, -fw.x));
                float len = uWakeB[i].y;
                float beam = uWakeB[i].z;
                if (along < -beam * 2.5 || along > len) continue;
                float fade = 1.0 - clamp(along / len, 0.0, 1.0);
                float arm = abs(abs(across) - beam - max(along, 0.0) * 0.36);
                float arms = 1.0 - smoothstep(0.0, 0.5 + along * 0.04, arm);
                float trail = (1.0 - smoothstep(beam * 0.5, beam * 1.3 + along * 0.05, abs(across))) * step(0.0, along);
                // bow wave hugging the hull
                float bow = (1.0 - smoothstep(0.0, 0.6, abs(length(vec2(across * 0.8, min(along, 0.0))) - beam))) * step(along, 0.5);
                w = max(w, uWakeB[i].x * fade * fade * max(arms * 0.55, max(trail * 0.7, bow * 0.7)));
            }
            return w;
        }
        void main() {
            vec3 v = normalize(uViewPos - wPos);
            // small ripples from crossing sines (cheap); the one noise lookup below breaks up foam
            vec2 q = wPos.xz;
            // fade them out before they get smaller than a pixel, or they shimmer in a regular pattern;
            // past that distance they are not computed at all
            float near = clamp(1.0 - length(uViewPos - wPos) / 90.0, 0.0, 1.0);
            vec3 n = wNormal;
            if (near > 0.0) {
                vec2 ripple = vec2(sin(dot(q, vec2(1.3, 0.4)) + uTime * 2.1) + sin(dot(q, vec2(-0.5, 2.1)) - uTime * 1.7),
                                   sin(dot(q, vec2(0.7, -1.6)) + uTime * 1.9) + sin(dot(q, vec2(2.3, 0.9)) - uTime * 2.4)) * (0.22 * near);
                n += vec3(ripple.x, 0.0, ripple.y) * 0.18;
            }
            n = normalize(n);
            vec4 map = vec4(0.0, 1.0, 0.0, 0.0);
            if (mapUv.x >= 0.0 && mapUv.y >= 0.0 && mapUv.x <= 1.0 && mapUv.y <= 1.0) map = texture(texture0, mapUv);
            vec3 water = mix(uWaterDeep, uWaterShallow, clamp(wHeight * 1.2 + 0.45 + map.r * 0.3, 0.0, 1.0));
            float fres = 0.04 + 0.96 * pow(1.0 - max(dot(n, v), 0.0), 5.0);
            vec3 r = reflect(-v, n);
            vec3 sky = mix(uHorizon, uZenith, pow(clamp(r.y, 0.0, 1.0), 0.6));
            vec3 col = mix(water * (0.55 + 0.45 * max(uSunDir.y, 0.0)), sky, clamp(fres, 0.0, 0.85));
            col += uSunColor * pow(max(dot(r, uSunDir), 0.0), 180.0) * 1.6;
            float grain = vnoise(wPos.xz * 1.7 + vec2(uTime * 0.3, -uTime * 0.2));
            float shore = smoothstep(0.35, 0.95, map.r + (grain - 0.5) * 0.45 + sin(uTime * 1.3 + map.r * 6.0) * 0.06);
            float foam = max(shore, wake(wPos.xz) * smoothstep(0.25, 0.75, grain + 0.15));
            foam = max(foam, smoothstep(0.32, 0.5, wHeight) * 0.35 * grain);
            // foam takes the light of the hour (white at noon, rosy at dusk)
            vec3 foamLight = (uSkyAmbient * 0.6 + uSunColor * 0.5) * 1.2;
            col = mix(col, vec3(0.9, 0.95, 0.97) * foamLight, clamp(foam, 0.0, 1.0) * 0.9);
            float d = length(wPos - uViewPos);
            float fog = exp(-pow(d * uFogDensity, 2.0));
            finalColor = vec4(mix(uFogColor, col, fog), 1.0);
        }
        """;
}
