/*
 * Holds the GLSL for solids, drops, sky and blob shadows as strings, put together from shared
 * pieces. A mesh vertex shader pairs with a fragment shader through LitVaryings and
 * LitFragmentInputs, whose names and types must match. LitFragment, PlainFragment and DropFragment
 * all build on Atmosphere and LitShade, so a change to either alters all three. The two variants
 * that need string work are static fields built when the class is initialised, while the rest are
 * compile-time constants.
 */
namespace HarborFerry.Raylib.Rendering;

/// <summary>GLSL 330 sources: lit + fogged solids (plain and instanced), sky dome, water.</summary>
static class ShaderSource
{
    /// <summary>
    /// These are the attribute names raylib binds by default when it loads a shader, so renaming
    /// one here cuts it off from the mesh's data.
    /// </summary>
    const string MeshAttributes = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        """;

    // What the lit vertex shaders hand on, and what the fragment shaders of those meshes read.
    const string LitFragmentInputs = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    /// <summary>
    /// Each name and type must match an input in LitFragmentInputs. Pieces are joined with no line
    /// break between them, so one that ended in a // comment would swallow the first line of the
    /// next.
    /// </summary>
    const string LitVaryings = """
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragUv;
        """;

    /// <summary>
    /// Lighting and fog work in world space, so position goes through matModel and the normal
    /// through matNormal. The normal's w of 0 keeps translation out of it, and normalize undoes any
    /// scale.
    /// </summary>
    public const string LitVertex = "#version 330\n" + MeshAttributes + """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + LitVaryings + """
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The city's static meshes: baked in world space with unit normals, so the model matrices (the identity) are
    /// left out of their vertex work.
    /// </summary>
    public const string WorldVertex = "#version 330\n" + MeshAttributes + """
        uniform mat4 mvp;
        """ + LitVaryings + """
        void main() {
            fragPos = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>With instancing raylib puts view × projection in mvp and the model matrix in the attribute.</summary>
    public const string InstancedVertex = "#version 330\n" + MeshAttributes + """
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + LitVaryings + """
        void main() {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            fragUv = vertexTexCoord;
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>
    /// In applyFog, f is the share of the surface's own colour that survives: where distance times
    /// density is 1, about 0.37. Height then wins some back, nothing up to y = 2 and at most 0.35
    /// of the remainder from y = 30. At y = 18 the share is 16/80 = 0.2, so 0.37 becomes about
    /// 0.50. hash2 depends on its input alone, so a window keeps the same value from frame to
    /// frame.
    /// </summary>
    const string Atmosphere = """
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform vec3 uFogColor;
        uniform float uFogDensity;
        uniform vec3 uViewPos;
        uniform float uWindowLights;
        vec3 applyFog(vec3 col, vec3 p) {
            float d = length(p - uViewPos);
            float f = exp(-pow(d * uFogDensity, 2.0));
            // thicker haze low over the water
            f = mix(f, 1.0, clamp((p.y - 2.0) / 80.0, 0.0, 0.35));
            return mix(uFogColor, col, clamp(f, 0.0, 1.0));
        }
        float hash2(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        """;

    // The lit surface's colour from fragPos, fragNormal, fragColor and fragUv.
    const string LitShade = """
        void main() {
            vec3 base = fragColor.rgb * mix(vec3(1.0), colDiffuse.rgb, fragColor.a);
            vec3 n = normalize(fragNormal);
            float glass = 0.0, lit = 0.0;
            if (fragUv.y > 500.0) {
                vec2 f = vec2(fragUv.x, fragUv.y - 1000.0);
                vec2 cell = fract(f / vec2(2.5, 3.0));
                vec2 id = floor(f / vec2(2.5, 3.0));
                bool win = cell.x > 0.22 && cell.x < 0.78 && cell.y > 0.3 && cell.y < 0.82 && f.y > 2.2;
                if (win) {
                    glass = 1.0;
                    lit = step(1.0 - uWindowLights, hash2(id + floor(fragPos.xz * 0.05)));
                    base = mix(vec3(0.16, 0.22, 0.3), vec3(0.95, 0.85, 0.55), lit * 0.6);
                }
            }
            float sun = max(dot(n, uSunDir), 0.0);
            vec3 ambient = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
            vec3 col = base * (ambient + uSunColor * sun);
            vec3 v = normalize(uViewPos - fragPos);
            vec3 h = normalize(v + uSunDir);
            col += uSunColor * pow(max(dot(n, h), 0.0), glass > 0.5 ? 60.0 : 24.0) * (0.06 + glass * 0.5);
            // lit rooms glow on their own, the more the dimmer the daylight
            col += lit * vec3(0.95, 0.78, 0.45) * (1.0 - dot(uSunColor, vec3(0.3, 0.5, 0.2))) * 0.7;
            finalColor = vec4(applyFog(col, fragPos), colDiffuse.a);
        }
        """;

    /// <summary>
    /// The order matters, as GLSL needs inputs and applyFog declared before main uses them. A
    /// texture v above 500 marks a wall with windows, its real height being v - 1000. With u = 1.25
    /// and v = 1004 the cell position is (0.5, 0.33), which is glass; v = 1001 gives height 1,
    /// under the 2.2 limit, so plain wall.
    /// </summary>
    public const string LitFragment = "#version 330\n" + LitFragmentInputs + Atmosphere + LitShade;

    /// <summary>The lit shader for surfaces that never carry windows (their texture v is never above 500): the same colours without the window code.</summary>
    public static readonly string PlainFragment = "#version 330\n" + LitFragmentInputs + Atmosphere + WithoutWindows(LitShade);

    /// <summary>
    /// Cuts the window block out of the shader text. The declarations of glass and lit come before
    /// the cut and stay at 0, so the later lines still compile and give the plain highlight with no
    /// glow.
    /// </summary>
    static string WithoutWindows(string shade)
    {
        // Both markers must match LitShade's text character for character, spaces included, so
        // edit them together.
        int start = shade.IndexOf("if (fragUv.y > 500.0) {", StringComparison.Ordinal);
        int end = shade.IndexOf("float sun = ", StringComparison.Ordinal);
        // A missing end marker gives -1, which is below any valid start, so this test catches
        // either marker being absent as well as a wrong order. It runs during class
        // initialisation, so the failure reaches the caller wrapped in a
        // TypeInitializationException.
        if (start < 0 || end < start) throw new InvalidOperationException("the lit shader's window code moved");
        // Moves both cuts back to the start of their lines, so whole lines go, indentation
        // included, and the sun line stays intact.
        start = shade.LastIndexOf('\n', start) + 1;
        end = shade.LastIndexOf('\n', end) + 1;
        return shade[..start] + shade[end..];
    }

    /// <summary>
    /// A drop drawn as a quad facing the eye, instanced: the fragment shader casts the eye's ray at the drop's
    /// low-poly ball (its facets' planes in <c>uPlanes</c>, the ball at unit size), so it shows the same facets
    /// and edges as the ball's own triangles would, lit alike, for two triangles instead of the ball's.
    /// </summary>
    public const string DropVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 uViewPos;
        out vec3 quadPos;
        out vec4 fragColor;
        flat out vec4 drop;   // centre, size
        void main() {
            vec3 c = instanceTransform[3].xyz;
            float s = length(instanceTransform[0].xyz);
            float r = 0.5 * s;
            vec3 toEye = uViewPos - c;
            float d = length(toEye);
            vec3 n = toEye / max(d, 1e-6);
            vec3 up = abs(n.y) > 0.99 ? vec3(1.0, 0.0, 0.0) : vec3(0.0, 1.0, 0.0);
            vec3 right = normalize(cross(up, n));
            vec3 up2 = cross(n, right);
            // the ball's outline seen from the eye fits in this square through its centre (none from inside it)
            float extent = d > r * 1.001 ? r * d / sqrt(d * d - r * r) * 1.01 : 0.0;
            quadPos = c + (right * vertexPosition.x + up2 * vertexPosition.y) * extent;
            fragColor = vertexColor;
            drop = vec4(c, s);
            gl_Position = mvp * vec4(quadPos, 1.0);
        }
        """;

    /// <summary>
    /// The ball's 24 triangles lie in 18 planes: 6 at each end, and 12 in the middle band that pair
    /// up into 6. The shader below repeats the number as a literal in its array size and loop, so
    /// all three must change together; FacetPlanes checks only this constant.
    /// </summary>
    public const int DropPlanes = 18;

    /// <summary>
    /// LitShade's main is renamed to shade so it can run as a function, and its inputs become
    /// globals that main must fill first; a zero fragUv keeps windows off. The ray starts in ball
    /// units but dir stays unit length, so tIn times the size is the world distance: at size 0.2
    /// from 10 away, the start is 50 out and a hit at 49.5 lies 9.9 from the eye. Depth is written
    /// from that hit because the quad itself passes through the drop's centre.
    /// </summary>
    public static readonly string DropFragment = "#version 330\n" + """
        in vec3 quadPos;
        in vec4 fragColor;
        flat in vec4 drop;
        uniform vec4 colDiffuse;
        uniform vec4 uPlanes[18];   // the ball's facets: outward normal, distance from its centre
        uniform mat4 mvp;
        out vec4 finalColor;
        vec3 fragPos;
        vec3 fragNormal;
        vec2 fragUv;
        """ + Atmosphere + LitShade.Replace("void main()", "void shade()") + """
        void main() {
            vec3 dir = normalize(quadPos - uViewPos);
            vec3 o = (uViewPos - drop.xyz) / drop.w;
            // where the ray enters the convex ball: the last plane it comes in through, before the first it leaves by
            float tIn = -1e30, tOut = 1e30;
            vec3 n = vec3(0.0, 1.0, 0.0);
            for (int i = 0; i < 18; i++) {
                float den = dot(uPlanes[i].xyz, dir);
                float t = (uPlanes[i].w - dot(uPlanes[i].xyz, o)) / den;
                if (den < 0.0) { if (t > tIn) { tIn = t; n = uPlanes[i].xyz; } }
                else tOut = min(tOut, t);
            }
            if (tIn > tOut || tIn < 0.0) discard;
            fragPos = uViewPos + dir * (tIn * drop.w);
            fragNormal = n;
            fragUv = vec2(0.0);
            shade();
            vec4 clip = mvp * vec4(fragPos, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
        }
        """;

    /// <summary>
    /// The direction is the vertex's offset from the dome's own origin, so it matches the line of
    /// sight only while the dome is centred on the eye and unrotated. Dividing by w leaves a depth
    /// of 0.99999 whatever the dome's size.
    /// </summary>
    public const string SkyVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 dir;
        void main() {
            dir = vertexPosition;
            // pinned just inside the far plane: drawn after the opaque world, it only shades the pixels left open
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    /// <summary>
    /// Below d.y = -0.02 the sky is pure fog colour and above 0.12 pure gradient, with an even mix
    /// at 0.05, so fogged distant surfaces melt into the horizon. Clamping t keeps pow from a
    /// negative base. The power of 900 draws the tight disc and 12 the wide glow; uSunDisc scales
    /// both, so 0 removes them.
    /// </summary>
    public const string SkyFragment = "#version 330\n" + """
        in vec3 dir;
        uniform vec3 uSunDir;
        uniform vec3 uZenith;
        uniform vec3 uHorizon;
        uniform vec3 uFogColor;
        uniform vec3 uSunColor;
        uniform float uSunDisc;
        out vec4 finalColor;
        void main() {
            vec3 d = normalize(dir);
            float t = clamp(d.y, 0.0, 1.0);
            vec3 col = mix(uHorizon, uZenith, pow(t, 0.55));
            col = mix(uFogColor, col, smoothstep(-0.02, 0.12, d.y));
            float s = max(dot(d, uSunDir), 0.0);
            col += uSunColor * uSunDisc * (pow(s, 900.0) * 3.0 + pow(s, 12.0) * 0.18);
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>Blob shadows: a dark disc fading out towards its rim (uv 0..1 across the quad).</summary>
    public const string ShadowFragment = "#version 330\n" + LitFragmentInputs + """
        void main() {
            float r = length(fragUv * 2.0 - 1.0);
            float a = (1.0 - smoothstep(0.35, 1.0, r)) * 0.38 * colDiffuse.a;
            finalColor = vec4(0.02, 0.05, 0.08, a);
        }
        """;
}
