namespace Furrow.Desktop.Rendering;

/// <summary>GLSL 330 sources of the shaders the window draws the world with.</summary>
public static class ShaderSources
{
    /// <summary>
    /// Every shape: per-object colour, sun, ambient and distance fog. The light and the fog are worked out per
    /// vertex: the shapes are low-poly with flat faces, so the light is the same as per pixel, and the fog follows
    /// the view depth, which the rasterizer interpolates exactly. A software rasterizer shades vertices on one
    /// thread, so what only a few shapes need is built in only where asked for, by the header
    /// <see cref="LitHeader"/> writes: <c>TWO_SIDED</c> lights the side that faces the eye, <c>WAVE</c> makes
    /// cloth wave, <c>SOFT</c> fades a see-through shape toward its outline. The material's colour is taken into the
    /// light per vertex too, which leaves a pixel a multiply, a look-up on patterned shapes, and the fog.
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        // One draw of many copies of a mesh: each copy brings its own matrices and colour.
        layout(location = 8) in mat4 instanceMvp;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColour;
        #define MVP instanceMvp
        #define NORMAL_MATRIX instanceNormal
        #define COLOUR instanceColour
        #elif defined(VERTEX_COLOUR)
        // Many shapes baked into one mesh in world space: each corner brings its shape's colour.
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        #define MVP mvp
        #define NORMAL_MATRIX mat3(matNormal)
        #define COLOUR vertexColor
        #else
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        #define MVP mvp
        #define NORMAL_MATRIX mat3(matNormal)
        #define COLOUR colDiffuse
        #endif
        uniform float emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec2 fragTexCoord;
        out vec4 fragColour;
        #ifndef NO_FOG
        uniform vec2 fogRange;
        out float fragFog;
        #endif
        #if defined(TWO_SIDED) || defined(SOFT)
        uniform mat4 matModel;
        uniform vec3 viewPosition;
        #endif
        #ifdef WAVE
        uniform float time;
        #endif
        #ifdef SOFT
        out float fragFacing;
        #endif
        void main()
        {
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
        #ifdef WAVE
            // The cloth hangs from its pole at x = -0.5; the free edge swings most.
            float reach = p.x + 0.5;
            float phase = p.x * 7.0 + p.y * 1.7 - time * 5.5;
            float amplitude = 0.1 * reach;
            p.z += sin(phase) * amplitude + sin(phase * 0.53 + 1.3) * amplitude * 0.6;
            float slope = cos(phase) * 7.0 * amplitude;
            n = vec3(-slope, 0.0, 1.0);
        #endif
            n = normalize(NORMAL_MATRIX * n);
        #if defined(TWO_SIDED) || defined(SOFT)
            vec3 toEye = viewPosition - vec3(matModel * vec4(p, 1.0));
        #endif
        #ifdef TWO_SIDED
            // Thin surfaces (cloth, planes seen from below) light the side that faces the eye.
            if (dot(n, toEye) < 0.0) n = -n;
        #endif
        #ifdef SOFT
            fragFacing = smoothstep(0.0, 0.8, dot(n, toEye) / max(length(toEye), 0.0001));
        #endif
            float sun = max(dot(n, -sunDirection), 0.0);
        #ifdef WAVE
            // Cloth lets the sun through: a flag glows on its shaded side too.
            sun = max(sun, 0.75 * abs(dot(n, -sunDirection)));
        #endif
            // Sky light from above, a little bounce light from below; a glowing shape shows its own colour.
            vec3 light = mix(ambientColor * (1.1 + 0.3 * n.y) + sunColor * sun * 0.9, vec3(1.0), emission);
            fragColour = vec4(COLOUR.rgb * light, COLOUR.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = MVP * vec4(p, 1.0);
        #ifndef NO_FOG
            // The view depth runs straight across a triangle, so its place in the fog's range does too.
            fragFog = (gl_Position.w - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
        #endif
        }
        """;

    /// <summary>The lit fragment shader; <c>PATTERN</c> looks the shape's picture up, <c>CUT_OUT</c> drops its clear
    /// pixels (which keeps the rasterizer from testing depth early, so only flags use it), <c>NO_FOG</c> serves
    /// shapes wholly nearer than where the fog begins.</summary>
    public const string LitFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColour;
        #ifndef NO_FOG
        in float fragFog;
        uniform vec3 fogColor;
        #endif
        #ifdef SOFT
        in float fragFacing;
        #endif
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #ifdef PATTERN
            vec4 base = texture(texture0, fragTexCoord) * fragColour;
        #else
            vec4 base = fragColour;
        #endif
        #ifdef CUT_OUT
            if (base.a < 0.04) discard;
        #endif
        #ifdef NO_FOG
            vec3 colour = base.rgb;
        #else
            float fog = clamp(fragFog, 0.0, 1.0);
            vec3 colour = mix(base.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog));
        #endif
        #ifdef SOFT
            finalColor = vec4(colour, base.a * fragFacing);
        #else
            finalColor = vec4(colour, base.a);
        #endif
        }
        """;

    /// <summary>The first lines of one build of the lit shader: the version and the features it is built with.</summary>
    public static string LitHeader(LitSurface surface, LitFeatures features)
    {
        var header = new System.Text.StringBuilder("#version 330\n");
        if (surface != LitSurface.Plain) header.Append("#define PATTERN\n");
        if (surface == LitSurface.CutOut) header.Append("#define CUT_OUT\n");
        if (features.HasFlag(LitFeatures.TwoSided)) header.Append("#define TWO_SIDED\n");
        if (features.HasFlag(LitFeatures.Wave)) header.Append("#define WAVE\n");
        if (features.HasFlag(LitFeatures.Soft)) header.Append("#define SOFT\n");
        if (features.HasFlag(LitFeatures.NoFog)) header.Append("#define NO_FOG\n");
        if (features.HasFlag(LitFeatures.Instanced)) header.Append("#define INSTANCED\n");
        if (features.HasFlag(LitFeatures.VertexColour)) header.Append("#define VERTEX_COLOUR\n");
        return header.ToString();
    }

    /// <summary>
    /// The sky dome: its painted picture plus the sun's glow. The dome sits at the far end of the depth range,
    /// behind everything, so it is drawn last and shades only the pixels the world leaves open.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec3 skyDirection;
        out vec2 fragTexCoord;
        void main()
        {
            skyDirection = vertexPosition;
            fragTexCoord = vertexTexCoord;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyDirection;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec3 sky = texture(texture0, fragTexCoord).rgb;
            float sunGlow = pow(max(dot(normalize(skyDirection), -sunDirection), 0.0), 220.0);
            finalColor = vec4(sky + sunColor * sunGlow * 0.8, 1.0);
        }
        """;

    /// <summary>The sky dome when the sun's glow is out of view: the painted picture alone.</summary>
    public const string SkyPlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    /// <summary>
    /// The cheapest sky, for a sky without clouds or glow: the gradient from horizon to zenith worked out per
    /// vertex of the dome, as the painter would paint it, so a pixel costs no texture look-up.
    /// </summary>
    public const string SkyGradientVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenith;
        uniform vec3 horizon;
        out vec3 skyColour;
        void main()
        {
            float up = clamp(vertexPosition.y, 0.0, 1.0);
            skyColour = vertexPosition.y < 0.0
                ? horizon * (1.0 - 0.25 * clamp(-vertexPosition.y * 4.0, 0.0, 1.0))
                : mix(horizon, zenith, pow(up, 0.55));
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    public const string SkyGradientFragment = """
        #version 330
        in vec3 skyColour;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColour, 1.0);
        }
        """;

    /// <summary>Ground shadows: shapes flattened along the sunlight, one flat see-through colour.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;
}
