namespace Furrow.Desktop.Rendering;

/// <summary>GLSL 330 sources of the two shaders the window draws the world with.</summary>
public static class ShaderSources
{
    /// <summary>Every shape: per-object colour, sun, ambient and distance fog; cloth waves when <c>wave</c> is above 0.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float time;
        uniform float wave;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
            if (wave > 0.0)
            {
                // The cloth hangs from its pole at x = -0.5; the free edge swings most.
                float reach = p.x + 0.5;
                float phase = p.x * 7.0 + p.y * 1.7 - time * 5.5;
                float amplitude = 0.1 * wave * reach;
                p.z += sin(phase) * amplitude + sin(phase * 0.53 + 1.3) * amplitude * 0.6;
                float slope = cos(phase) * 7.0 * amplitude;
                n = normalize(vec3(-slope, 0.0, 1.0));
            }
            fragPosition = vec3(matModel * vec4(p, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(n, 0.0)));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform float emission;
        uniform float wave;
        uniform float soft;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (base.a < 0.04) discard;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPosition - fragPosition;
            // Thin surfaces (cloth, planes seen from below) light the side that faces the eye.
            if (dot(n, toEye) < 0.0) n = -n;
            if (soft > 0.0)
            {
                float facing = dot(n, toEye) / max(length(toEye), 0.0001);
                base.a *= smoothstep(0.0, 0.8, facing);
            }
            float sun = max(dot(n, -sunDirection), 0.0);
            // Cloth lets the sun through: a flag glows on its shaded side too.
            if (wave > 0.0) sun = max(sun, 0.75 * abs(dot(n, -sunDirection)));
            // Sky light from above, a little bounce light from below.
            vec3 ambient = ambientColor * (1.1 + 0.3 * n.y);
            vec3 lit = base.rgb * (ambient + sunColor * sun * 0.9);
            lit = mix(lit, base.rgb, clamp(emission, 0.0, 1.0));
            float distanceToEye = length(toEye);
            float fog = clamp((distanceToEye - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
        }
        """;

    /// <summary>The sky dome: a vertical gradient from horizon to zenith and soft cloud puffs.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 skyDirection;
        void main()
        {
            skyDirection = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyDirection;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec4 puffs[32];
        uniform int puffCount;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(skyDirection);
            float up = clamp(d.y, 0.0, 1.0);
            vec3 sky = mix(horizonColor, zenithColor, pow(up, 0.55));
            if (d.y < 0.0) sky = horizonColor * (1.0 - 0.25 * clamp(-d.y * 4.0, 0.0, 1.0));
            float cloud = 0.0;
            for (int i = 0; i < puffCount; i++)
            {
                float a = dot(d, puffs[i].xyz);
                float edge = cos(puffs[i].w);
                cloud = max(cloud, smoothstep(edge, mix(edge, 1.0, 0.7), a));
            }
            cloud *= smoothstep(-0.02, 0.12, d.y);
            vec3 cloudColor = mix(vec3(0.86, 0.89, 0.94), vec3(1.0), clamp(d.y * 3.0, 0.0, 1.0));
            sky = mix(sky, cloudColor, cloud * 0.85);
            float sunGlow = pow(max(dot(d, -sunDirection), 0.0), 220.0);
            sky += sunColor * sunGlow * 0.8;
            finalColor = vec4(sky, 1.0);
        }
        """;
}
