namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// The room's shaders, in GLSL 330 with raylib's attribute and uniform names so that
/// DrawMesh fills the matrices and the material colour itself.
/// </summary>
internal static class RoomShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 lightDir;
        uniform float normalOffset;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragShadow;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragPosition = world.xyz;
            fragNormal = n;
            fragTexCoord = vertexTexCoord;
            // Looked up a little off the surface, further where the light grazes it, so a
            // face does not shadow itself.
            float grazing = 1.0 - clamp(dot(n, lightDir), 0.0, 1.0);
            fragShadow = lightVP * vec4(world.xyz + n * normalOffset * (0.5 + grazing), 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit fragment shader; with <paramref name="comparingSampler"/> the shadow map answers depth comparisons itself, filtered.</summary>
    public static string LitFragment(bool comparingSampler) =>
        "#version 330\n" + (comparingSampler ? "#define COMPARING_SAMPLER\n" : "") + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragShadow;

        uniform sampler2D texture0;
        #ifdef COMPARING_SAMPLER
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientUp;
        uniform vec3 ambientDown;
        uniform vec3 viewPos;
        uniform float emission;
        uniform float gloss;
        uniform float shadowTexel;
        uniform float shadowBias;

        out vec4 finalColor;

        float lightReaching()
        {
            if (shadowTexel <= 0.0) return 1.0;
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - shadowBias;
        #ifdef COMPARING_SAMPLER
            // Four filtered look-ups half a texel apart weigh the 3 x 3 texels around the point
            // as a tent: the same softness as nine plain ones, with smooth steps between.
            vec2 h = vec2(0.5 * shadowTexel);
            return 0.25 * (texture(shadowMap, vec3(p.xy + vec2(-h.x, -h.y), z))
                + texture(shadowMap, vec3(p.xy + vec2(h.x, -h.y), z))
                + texture(shadowMap, vec3(p.xy + vec2(-h.x, h.y), z))
                + texture(shadowMap, vec3(p.xy + vec2(h.x, h.y), z)));
        #else
            float lit = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    lit += z <= texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 1.0 : 0.0;
            return lit / 9.0;
        #endif
        }

        // Up to 0.75 colours stay as lit; above, they bend smoothly towards white instead of
        // clipping, so a pale floor in full sun keeps its planks.
        vec3 shoulder(vec3 c)
        {
            vec3 over = max(c - 0.75, 0.0);
            return min(c, 0.75) + 0.25 * (1.0 - exp(-over / 0.25));
        }

        void main()
        {
            vec4 albedo = colDiffuse;
            if (uvRect.z > 0.0 && fragTexCoord.x >= 0.0)
            {
                // The picture lies over the surface colour, tinted by it.
                vec4 t = texture(texture0, uvRect.xy + clamp(fragTexCoord, 0.0, 1.0) * uvRect.zw);
                albedo.rgb = mix(albedo.rgb, albedo.rgb * t.rgb, t.a);
            }
            vec3 n = normalize(fragNormal);
            float facing = dot(n, lightDir);
            float light = facing > 0.0 ? lightReaching() : 0.0;
            vec3 ambient = mix(ambientDown, ambientUp, n.y * 0.5 + 0.5);
            vec3 colour = albedo.rgb * (ambient + lightColor * max(facing, 0.0) * light);
            if (gloss > 0.0 && facing > 0.0)
            {
                vec3 h = normalize(lightDir + normalize(viewPos - fragPosition));
                float s = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss * light;
                colour += lightColor * (0.45 * s);
            }
            // A glowing surface shows its own colour whatever light reaches it.
            colour = mix(colour, albedo.rgb * 1.15, emission);
            finalColor = vec4(shoulder(colour), albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
