/*
 * Supplies the GLSL source that RoomRenderer compiles once, in its constructor: the lit pair draws
 * the room's meshes, the depth pair the shadow map's. Uniforms are found by name there, so one
 * renamed only here is no longer set. If the lit pair fails to link, the room is not drawn at all,
 * while a failed depth pair is replaced by the lit one. The two meet in the shadow map, whose
 * stored depths the lit fragment stage compares with its own. The backdrop has no clock among its
 * inputs, so equal size, sky and dusk repeat the same picture, which partial redraws need to join
 * without a seam.
 */
namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// The room's shaders, in GLSL 330 with raylib's attribute and uniform names so that
/// DrawMesh fills the matrices and the material colour itself.
/// </summary>
internal static class RoomShaders
{
    /// <summary>
    /// Works in world space, with lightDir pointing towards the light. Only the shadow look-up is
    /// moved off the surface; gl_Position uses the vertex as it is, so the mesh keeps its shape.
    /// The factor 0.5 + grazing runs from 0.5 where the face looks straight at the light to 1.5
    /// where it is edge-on or turned away; with RoomRenderer's 1.5 texels that is a shift of 0.75
    /// to 2.25 shadow texels. Normals go through matNormal because matModel would tilt them under
    /// uneven scaling. Without a shadow map lightVP is not set, and the fragment stage then ignores
    /// fragShadow. The out names and types must match the fragment stage's inputs.
    /// </summary>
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

    /// <summary>
    /// Has no #version line, since LitFragment must put that first and the define after it.
    /// COMPARING_SAMPLER has to agree with the depth texture's compare mode; RoomRenderer sets both
    /// from one flag. A shadowTexel of 0 means no map, and points outside the map count as lit. The
    /// filtered weights add up to 4 + 4 x 2 + 4 x 1 = 16, hence the divisor. Full shadow still
    /// leaves 0.35 of the direct light. A uvRect of zero width or a negative texture x leaves the
    /// plain colour. Alpha comes from colDiffuse alone, matching how RoomRenderer sorts solid from
    /// see-through. In shoulder, 1.0 becomes 0.75 + 0.25 x (1 - 1/e), about 0.91.
    /// </summary>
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
            // Nine filtered look-ups a texel apart weigh the 4 x 4 texels around the point as
            // a wide tent: the sun's map is coarse, and a soft edge hides its steps.
            float lit = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    lit += texture(shadowMap, vec3(p.xy + vec2(x, y) * shadowTexel, z)) * (x == 0 && y == 0 ? 4.0 : (x == 0 || y == 0 ? 2.0 : 1.0));
            return lit / 16.0;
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
            // Light bounced about the room keeps a shadow from going flat dark.
            float light = facing > 0.0 ? mix(0.35, 1.0, lightReaching()) : 0.0;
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

    /// <summary>
    /// Needs only positions, so normals and texture coordinates of the shared meshes go unused.
    /// DrawMesh builds mvp from the matrices current at the call, so casters must be drawn with the
    /// same light view and projection that RoomRenderer passes to the lit pair as lightVP;
    /// otherwise the depths of the two passes cannot be compared. A caster point at light depth 0
    /// in the -1 to 1 range is stored as 0.5, which is why lightReaching applies * 0.5 + 0.5 before
    /// it compares. Vertices are not shifted here: the normal offset and the bias belong to the
    /// look-up alone, and adding either here as well would change the gap between surface and
    /// shadow.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The white colour carries no information: shadow look-ups read the depth texture, which the
    /// rasteriser fills by itself from gl_Position. Nothing is discarded and gl_FragDepth is not
    /// written, so a mesh drawn with this casts the shadow of its whole shape, whatever its
    /// colour's alpha or its picture's transparent parts. The lit pair can stand in when this one
    /// does not link because it computes gl_Position in the same way and discards nothing either,
    /// giving the same depths at a higher cost per pixel. A discard or a moved vertex added to one
    /// pair would break that match.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The backdrop around the room, from the pixel's place alone (y up, in heights of the
    /// image): the sky's gradient, then the sea with a soft sun and clouds, or at dusk a
    /// skyline in two rows with lit windows. Edges are smoothed over a pixel.
    /// </summary>
    public const string BackdropFragment = """
        #version 330
        uniform vec2 size;
        uniform vec3 sky;
        uniform float dusk;
        out vec4 finalColor;

        float hash(float n) { return fract(sin(n * 127.1 + 311.7) * 43758.5453); }
        float hash2(vec2 v) { return fract(sin(dot(v, vec2(127.1, 311.7))) * 43758.5453); }

        vec3 seaside(vec2 p, float aspect, float aa)
        {
            float horizon = 0.33;
            vec3 top = mix(sky, vec3(0.30, 0.58, 0.84), 0.75);
            vec3 haze = mix(sky, vec3(1.0, 0.98, 0.94), 0.45);
            vec3 c;
            if (p.y >= horizon)
            {
                float t = (p.y - horizon) / (1.0 - horizon);
                c = mix(haze, top, pow(t, 0.65));
                vec2 sun = vec2(aspect * 0.2, 0.88);
                float d = length(p - sun);
                c = mix(c, vec3(1.0, 0.96, 0.84), smoothstep(0.032 + 2.0 * aa, 0.032 - aa, d) * 0.8);
                c += vec3(1.0, 0.88, 0.66) * exp(-d * d / 0.012) * 0.28;
                float cloud = 0.0;
                for (int i = 0; i < 5; i++)
                {
                    float fi = float(i);
                    vec2 at = vec2(aspect * (0.12 + 0.21 * fi + 0.05 * hash(fi)), horizon + 0.1 + 0.45 * hash(fi + 7.0));
                    vec2 q = (p - at) / vec2(0.16 + 0.08 * hash(fi + 3.0), 0.028);
                    cloud += exp(-dot(q, q));
                }
                c = mix(c, vec3(1.0), clamp(cloud, 0.0, 1.0) * 0.6);
            }
            else
            {
                float t = (horizon - p.y) / horizon;
                vec3 far = vec3(0.38, 0.68, 0.80);
                vec3 near = vec3(0.10, 0.42, 0.60);
                c = mix(far, near, pow(t, 0.55));
                // Swell in bands that close up towards the horizon.
                float band = log(horizon - p.y + 0.015) * 55.0 + sin(p.x * 9.0 + p.y * 30.0) * 1.4;
                c += vec3(0.05, 0.06, 0.06) * smoothstep(0.6, 1.0, sin(band)) * (0.4 + t);
                // The sun's glitter on the water below it.
                float dx = p.x - aspect * 0.2;
                c += vec3(0.9, 0.85, 0.7) * exp(-dx * dx / 0.004) * (1.0 - t) * 0.25 * (0.6 + 0.4 * sin(band * 1.7));
                c = mix(c, haze, exp(-(horizon - p.y) * 90.0) * 0.7);
            }
            return c;
        }

        // One row of buildings: columns of varying width and height; their windows when lit is set.
        vec4 skyline(vec2 p, float width, float base, float rise, float seed, vec3 body, float lit, float aa)
        {
            float col = floor(p.x / width);
            float h = base + rise * pow(hash(col + seed), 1.6);
            float inset = width * (0.04 + 0.12 * hash(col + seed + 5.0));
            float x = p.x - col * width;
            float inside = smoothstep(-aa, aa, h - p.y) * smoothstep(-aa, aa, x - inset) * smoothstep(-aa, aa, width - inset - x);
            vec3 c = body;
            if (lit > 0.0)
            {
                vec2 cell = vec2(0.013, 0.019);
                vec2 local = vec2(x - inset, h - p.y);
                vec2 id = floor(local / cell);
                vec2 f = local - id * cell;
                float pane = smoothstep(0.0, aa, f.x - cell.x * 0.25) * smoothstep(0.0, aa, cell.x * 0.75 - f.x)
                    * smoothstep(0.0, aa, f.y - cell.y * 0.3) * smoothstep(0.0, aa, cell.y * 0.8 - f.y);
                float on = step(0.72, hash2(id + vec2(col * 13.0, seed)));
                float edge = step(cell.x * 0.5, local.x) * step(local.x, width - 2.0 * inset - cell.x * 0.5) * step(cell.y, local.y);
                vec3 glow = mix(vec3(0.95, 0.66, 0.36), vec3(1.0, 0.86, 0.58), hash2(id + col));
                c = mix(c, glow, pane * on * edge * lit * 0.85);
            }
            return vec4(c, inside);
        }

        vec3 city(vec2 p, float aspect, float aa)
        {
            float horizon = 0.30;
            vec3 top = mix(sky, vec3(0.09, 0.10, 0.24), 0.5);
            vec3 mid = vec3(0.40, 0.26, 0.46);
            vec3 low = vec3(0.98, 0.60, 0.40);
            float t = clamp((p.y - horizon) / (1.0 - horizon), 0.0, 1.0);
            vec3 c = t < 0.3 ? mix(low, mid, smoothstep(0.0, 0.3, t)) : mix(mid, top, smoothstep(0.3, 1.0, t));
            // Below the horizon the glow between the towers fades into the streets' haze.
            c = mix(c, vec3(0.22, 0.14, 0.26), smoothstep(horizon, horizon - 0.25, p.y));
            // A few stars high up.
            vec2 star = floor(p * 90.0);
            float s = step(0.985, hash2(star)) * smoothstep(0.55, 0.9, p.y);
            vec2 f = fract(p * 90.0) - 0.5;
            c += vec3(0.8, 0.8, 0.9) * s * smoothstep(0.2, 0.0, length(f)) * 0.6;
            vec4 far = skyline(p, 0.05, horizon - 0.02, 0.16, 17.0, mix(mid, top, 0.55), 0.0, aa);
            c = mix(c, far.rgb, far.a);
            vec4 near = skyline(p + vec2(0.021, 0.0), 0.075, horizon - 0.09, 0.17, 41.0, vec3(0.09, 0.08, 0.16), 1.0, aa);
            c = mix(c, near.rgb, near.a);
            return c;
        }

        void main()
        {
            vec2 p = gl_FragCoord.xy / size.y;
            float aspect = size.x / size.y;
            float aa = 1.0 / size.y;
            vec3 c = dusk > 0.5 ? city(p, aspect, aa) : seaside(p, aspect, aa);
            finalColor = vec4(c, 1.0);
        }
        """;
}
