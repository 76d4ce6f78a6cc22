namespace Breachline.Desktop;

/// <summary>
/// GLSL 330 sources of the world shader: a directional sun with wrapped diffuse and shadows from baked and
/// near shadow maps, hemispheric ambient darkened in corners from a baked height map, material colour x
/// texture x vertex colour with a finer detail layer near the eye, emission, an unlit switch and linear fog.
/// Attribute and matrix names are the ones raylib binds (vertexPosition, mvp, matModel...).
/// Light is worked out per vertex: low-poly faces are flat, so it looks the same, and few interpolated
/// values keep the per-pixel work small enough for software rendering; only the shadow, corner and detail
/// look-ups are per pixel.
/// </summary>
internal static class LitShaders
{
    const string LightTerm = """
        uniform vec3 sunDir;
        uniform int twoSided;
        out vec3 fragWorld;
        out vec2 fragLight;
        #ifdef SHADOWS
        uniform mat4 lightFar;
        out vec3 fragFar;
        #endif
        // Two-sided surfaces are lit on the side the eye is on (the same for every vertex of a flat face).
        void light(vec3 world, vec3 n, vec3 eye)
        {
            if (twoSided == 1 && dot(n, world - eye) > 0.0) n = -n;
            float facing = dot(n, -sunDir);
            float wrapped = max((facing + 0.35) / 1.35, 0.0);
            // Sky share of the ambient and the sun's strength: the colours are the same for every vertex.
            fragLight = vec2(n.y * 0.5 + 0.5, wrapped);
            fragWorld = world;
            #ifdef SHADOWS
            // Pushed out along the normal, more on faces turned from the sun: no acne, no peter-panning.
            vec3 lifted = world + n * (0.04 + 0.06 * (1.0 - abs(facing)));
            fragFar = (lightFar * vec4(lifted, 1.0)).xyz * 0.5 + 0.5;
            #endif
        }
        """;

    public const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 eyePos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + LightTerm + """
        void main()
        {
            light((matModel * vec4(vertexPosition, 1.0)).xyz, normalize(mat3(matNormal) * vertexNormal), eyePos);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // mvp holds view x projection only; each copy brings its model matrix as an attribute.
    public const string VertexInstanced = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 eyePos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + LightTerm + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse transpose of rotation x scale without an inverse: divide by the squared axis lengths.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            light(world.xyz, normalize(m * (vertexNormal / max(s2, vec3(1e-8)))), eyePos);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        in vec3 fragWorld;
        in vec2 fragLight;
        #ifdef SHADOWS
        in vec3 fragFar;
        #endif
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowFar;
        uniform sampler2DShadow shadowNear;
        #else
        uniform sampler2D shadowFar;
        uniform sampler2D shadowNear;
        #endif
        uniform sampler2D cornerMap;
        uniform sampler2D detailMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec2 texScale;
        uniform vec3 eyePos;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 nearScale;   // the near map's coordinates from the far map's (both look along the sun)
        uniform vec3 nearOffset;
        uniform vec3 fogColor;
        uniform vec3 fog;
        uniform vec4 flashLight;  // position, range (0: none)
        uniform vec3 flashColor;
        uniform ivec4 shading;    // far shadows, near shadows, corner darkening: off when not made yet
        uniform vec4 shadowSizes; // texels of the far and the near map (x, y), detail fade distance (z)
        uniform vec4 cornerArea;  // world x, z of the map's corner, 1 / its size, height range
        out vec4 finalColor;

        #ifdef SHADOW_COMPARE
        // The sampler compares the four nearest texels and weighs them by the position between them.
        float shadowIn(sampler2DShadow map, vec3 p, float size)
        {
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            return texture(map, p);
        }
        #elif defined(SHADOWS)
        // Four depth comparisons weighted by the position between texels: smooth edges for four look-ups.
        float shadowIn(sampler2D map, vec3 p, float size)
        {
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            vec2 t = p.xy * size - 0.5;
            vec2 f = fract(t);
            vec2 c = (floor(t) + 0.5) / size;
            float d = 1.0 / size;
            vec4 lit = step(vec4(p.z), vec4(texture(map, c).r, texture(map, c + vec2(d, 0.0)).r,
                                             texture(map, c + vec2(0.0, d)).r, texture(map, c + vec2(d, d)).r));
            return mix(mix(lit.x, lit.y, f.x), mix(lit.z, lit.w, f.x), f.y);
        }
        #endif

        void main()
        {
            vec2 uv = fragTexCoord * texScale;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            if (unlit == 1) { finalColor = base; return; }
            float dist = length(fragWorld - eyePos);
            float sun = 1.0;
            vec3 ambient = mix(ambientGround, ambientSky, fragLight.x);
            #ifdef SHADOWS
            #ifndef NO_DETAIL
            if (dist < shadowSizes.z)
                base.rgb *= mix(texture(detailMap, uv * 7.0).r * 2.0, 1.0, dist / shadowSizes.z);
            #endif
            if (shading.x == 1 && fragLight.y > 0.0) sun = shadowIn(shadowFar, fragFar, shadowSizes.x);
            #ifdef NEAR_SHADOWS
            if (shading.y == 1 && fragLight.y > 0.0 && sun > 0.0) sun = min(sun, shadowIn(shadowNear, fragFar * nearScale + nearOffset, shadowSizes.y));
            #endif
            if (shading.z == 1)
            {
                // Red: how far the blurred height around this point rises above it (corners and feet of walls).
                // Green: wide patches across the ground (tens of metres) so its tiling does not show, on faces turned up.
                vec2 corner = texture(cornerMap, (fragWorld.xz - cornerArea.xy) * cornerArea.z).rg;
                base.rgb *= mix(1.0, 0.62 + corner.g * 0.76, smoothstep(0.85, 0.97, fragLight.x));
                float around = corner.r * cornerArea.w;
                float occluded = clamp((around - fragWorld.y) * 0.3, 0.0, 0.45);
                ambient *= 1.0 - occluded;
                sun *= 1.0 - occluded * 0.35;
            }
            #endif
            vec3 light = ambient + sunColor * (fragLight.y * sun);
            #ifdef SHADOWS
            if (flashLight.w > 0.0)
            {
                vec3 toFlash = flashLight.xyz - fragWorld;
                float fall = max(1.0 - dot(toFlash, toFlash) / (flashLight.w * flashLight.w), 0.0);
                light += flashColor * (fall * fall);
            }
            #endif
            vec3 lit = base.rgb * light + emission;
            if (fog.z > 0.5) lit = mix(lit, fogColor, clamp((dist - fog.x) / (fog.y - fog.x), 0.0, 1.0));
            finalColor = vec4(lit, base.a);
        }
        """;

    /// <summary>
    /// A lit shader source for a quality: low has neither shadows nor surface detail, medium the baked ones,
    /// high also the near map. With <paramref name="compare"/> the shadow maps are read through comparing samplers;
    /// without <paramref name="detail"/> the near detail layer is left out (for what lies wholly beyond it).
    /// </summary>
    public static string WithQuality(string source, int quality, bool compare = false, bool detail = true) =>
        "#version 330\n" + (quality >= 1 ? "#define SHADOWS\n" : "") + (quality >= 2 ? "#define NEAR_SHADOWS\n" : "")
        + (quality >= 1 && compare ? "#define SHADOW_COMPARE\n" : "") + (detail ? "" : "#define NO_DETAIL\n") + source;

    /// <summary>Depth only, for the shadow maps (raylib's mvp holds the sun's view and projection).</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The sky behind the world, drawn as one screen quad whose texture coordinates carry the screen position:
    /// a zenith-to-horizon gradient, a sun disc with its glow, clouds from a tiling noise texture laid on a
    /// plane overhead, and below the horizon the fog colour, so far ground melts into it.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragScreen;
        // At the far plane: drawn after the opaque world, only where nothing else is.
        void main() { fragScreen = vertexTexCoord; gl_Position = vec4((mvp * vec4(vertexPosition, 1.0)).xy, 0.99999, 1.0); }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 fragScreen;
        uniform sampler2D texture0;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec2 clouds;      // cover 0..1, drift
        out vec4 finalColor;
        void main()
        {
            vec2 s = fragScreen * 2.0 - 1.0;
            vec3 d = normalize(camForward + camRight * (s.x * tanHalf.x) + camUp * (s.y * tanHalf.y));
            float up = d.y;
            vec3 col = mix(skyHorizon, skyTop, sqrt(clamp(up, 0.0, 1.0)));
            vec3 toSun = -sunDir;
            float sd = max(dot(d, toSun), 0.0);
            vec3 sunTint = sunColor / max(max(sunColor.r, sunColor.g), max(sunColor.b, 0.001));
            float s2 = sd * sd, s4 = s2 * s2, s8 = s4 * s4, s64 = s8 * s8; s64 *= s64; s64 *= s64;
            col += sunTint * (s8 * 0.18 + s64 * 0.35);
            if (up > 0.02 && clouds.x > 0.0)
            {
                vec2 p = d.xz / (up + 0.08) * 0.09 + vec2(clouds.y, clouds.y * 0.4);
                // Both layers of cloud noise come summed in one texture.
                float n = texture(texture0, p).r;
                float c = smoothstep(1.0 - clouds.x * 0.85, 1.15 - clouds.x * 0.6, n) * smoothstep(0.02, 0.22, up);
                vec3 cloud = mix(skyHorizon * 0.82 + 0.14, vec3(1.0), clamp(up * 2.5, 0.0, 1.0)) * (0.85 + 0.25 * s4);
                col = mix(col, cloud, c * 0.9);
            }
            col += sunTint * smoothstep(0.9994, 0.9997, sd) * 1.2;
            if (up < 0.0) col = mix(skyHorizon, groundColor, clamp(-up * 6.0, 0.0, 1.0));
            finalColor = vec4(col, 1.0);
        }
        """;
}
