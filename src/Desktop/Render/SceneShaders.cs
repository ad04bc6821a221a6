namespace Quorvel.Desktop.Render;

/// <summary>
/// The scene's lighting shaders, always drawn instanced (a single renderer is a batch of one).
/// Each instance's colour rides in the unused bottom row of its transform (the row is (0,0,0,1) for
/// any move/turn/scale), so renderers that differ only in colour still share one draw call.
/// Lighting is worked out per vertex (the meshes are low-poly, and the sun is the same all over a
/// flat face); pixels only add fog, and a pattern in the textured variant. On a software renderer
/// every value passed to the pixel stage and every instruction there shows in the frame time, so
/// plain surfaces get a variant that passes one colour and takes the fog distance from the depth.
/// </summary>
static class SceneShaders
{
    static string VertexSource(bool textured) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 sunDir;      // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec4 surface;     // texture kind, unlit, texture offset x, texture offset y
        uniform vec3 emission;

        out vec4 fragColor;       // lit colour (textured: the surface colour; fragLocal: the object's own axes in world units)
        {{(textured ? "out vec3 fragLight; out vec3 fragLocal;" : "")}}

        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Normals under scale: for a turn R times a scale S the inverse transpose is R S^-1,
            // which is m's own 3x3 applied to the normal divided by the squared axis lengths.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            vec3 n = normalize(mat3(m) * (vertexNormal / max(s2, vec3(1e-8))));
            vec3 light = vec3(1.0);
            if (surface.y < 0.5)
            {
                float sun = max(dot(n, -sunDir), 0.0);
                float sky = 0.5 + 0.5 * n.y;                    // lighter from above, darker from below
                // a soft sheen at grazing angles keeps far faces from going flat
                float facing = 1.0 - max(dot(n, normalize(camPos - world.xyz)), 0.0);
                light = ambient * (0.72 + 0.38 * sky) + sunColor * (sun * 0.62) + vec3(facing * facing * facing * 0.16 * sky);
            }
            vec4 c = vertexColor * tint;
            {{(textured
                ? "fragColor = c; fragLight = light; fragLocal = vertexPosition * sqrt(s2);"
                : "fragColor = vec4(c.rgb * light + emission, c.a);")}}
            gl_Position = mvp * world;
        }
        """;

    const string FogFunction = """
        uniform vec3 fogColor;
        uniform vec4 fogRange;    // start, end, on, unused
        uniform vec2 clipRange;   // near, far

        vec3 fogged(vec3 c)
        {
            if (fogRange.z < 0.5) return c;
            // distance along the view from the depth buffer value: no per-pixel input needed
            float zn = gl_FragCoord.z * 2.0 - 1.0;
            float d = 2.0 * clipRange.x * clipRange.y / (clipRange.y + clipRange.x - zn * (clipRange.y - clipRange.x));
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(c, fogColor, f * f * (3.0 - 2.0 * f));
        }
        """;

    public static readonly string PlainVertex = VertexSource(false), TexturedVertex = VertexSource(true);

    public static readonly string PlainFragment = $$"""
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        {{FogFunction}}
        void main() { finalColor = vec4(fogged(fragColor.rgb), fragColor.a); }
        """;

    public static readonly string TexturedFragment = $$"""
        #version 330
        in vec4 fragColor;
        in vec3 fragLight;
        in vec3 fragLocal;
        uniform vec3 emission;
        uniform vec4 surface;     // texture kind, unlit, texture offset x, texture offset y
        out vec4 finalColor;
        {{FogFunction}}
        void main()
        {
            vec3 base = fragColor.rgb;
            vec2 uv = fragLocal.xz + surface.zw;
            if (surface.x < 1.5)
            {
                // bands across the object's length, lighter every other unit
                base = mix(base, vec3(1.0), step(0.5, fract(uv.y * 0.5)) * 0.62);
            }
            else if (surface.x < 2.5)
            {
                base *= 1.0 - 0.14 * mod(floor(uv.x) + floor(uv.y), 2.0);
            }
            else
            {
                // diagonal warning stripes
                float s = step(0.5, fract((fragLocal.x + fragLocal.y + fragLocal.z + surface.z + surface.w) * 1.5));
                base = mix(base, vec3(0.12), s * 0.85);
            }
            finalColor = vec4(fogged(base * fragLight + emission), fragColor.a);
        }
        """;

    /// <summary>Procedural texture kinds by <see cref="Material.Texture"/> name.</summary>
    public static int TextureKind(string name) => name switch
    {
        "" => 0,
        "stripes" or "stripe" => 1,
        "checker" or "checks" => 2,
        "hazard" or "warning" => 3,
        _ => 0,
    };
}
