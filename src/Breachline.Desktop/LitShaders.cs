namespace Breachline.Desktop;

/// <summary>
/// GLSL 330 sources of the world shader: a directional sun with wrapped diffuse, hemispheric ambient,
/// material colour x texture x vertex colour, emission, an unlit switch and linear fog. Attribute and
/// matrix names are the ones raylib binds (vertexPosition, mvp, matModel...).
/// Light is worked out per vertex: low-poly faces are flat, so it looks the same, and few interpolated
/// values keep the per-pixel work small enough for software rendering.
/// </summary>
internal static class LitShaders
{
    const string LightTerm = """
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int twoSided;
        // Two-sided surfaces are lit on the side the eye is on (the same for every vertex of a flat face).
        vec3 lightFor(vec3 n, vec3 fromEye)
        {
            if (twoSided == 1 && dot(n, fromEye) > 0.0) n = -n;
            float wrapped = max((dot(n, -sunDir) + 0.35) / 1.35, 0.0);
            return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * wrapped;
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 eyePos;
        out vec3 fragFromEye;
        out vec3 fragLight;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + LightTerm + """
        void main()
        {
            fragFromEye = (matModel * vec4(vertexPosition, 1.0)).xyz - eyePos;
            fragLight = lightFor(normalize(mat3(matNormal) * vertexNormal), fragFromEye);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // mvp holds view x projection only; each copy brings its model matrix as an attribute.
    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 eyePos;
        out vec3 fragFromEye;
        out vec3 fragLight;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + LightTerm + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse transpose of rotation x scale without an inverse: divide by the squared axis lengths.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragFromEye = world.xyz - eyePos;
            fragLight = lightFor(normalize(m * (vertexNormal / max(s2, vec3(1e-8)))), fragFromEye);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragFromEye;
        in vec3 fragLight;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec2 texScale;
        uniform vec3 fogColor;
        uniform vec3 fog;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texScale) * colDiffuse * fragColor;
            if (unlit == 1) { finalColor = base; return; }
            vec3 lit = base.rgb * fragLight + emission;
            if (fog.z > 0.5) lit = mix(lit, fogColor, clamp((length(fragFromEye) - fog.x) / (fog.y - fog.x), 0.0, 1.0));
            finalColor = vec4(lit, base.a);
        }
        """;
}
