namespace CraneHaul.Engine.Raylib;

/// <summary>
/// The scene's GLSL 3.3 programs: the lit surface shader, the depth-only shadow caster and the edge
/// smoothing that copies the finished 3D image to the screen.
/// </summary>
internal static class SceneShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float normalOffset;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec3 shadowPos;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragPos = world.xyz;
            fragNormal = n;
            // Looking the shadow up a little off the surface keeps it from shadowing itself.
            shadowPos = (lightVP * vec4(world.xyz + n * normalOffset, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit fragment program; <paramref name="shadows"/> adds the shadow map lookup.</summary>
    public static string LitFragment(bool shadows) => (shadows ? "#version 330\n#define SHADOWS\n" : "#version 330\n") + LitFragmentBody;

    // Software GL runs every branch of a shader for every pixel, so the program stays short and the
    // shadow lookup is left out altogether when there are no shadows.
    private const string LitFragmentBody = """
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec3 shadowPos;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowSize;
        out vec4 finalColor;

        #ifdef SHADOWS
        // Four neighbouring texels compared and blended by position: a soft edge instead of a staircase.
        float sunlight()
        {
            vec2 st = shadowPos.xy * shadowSize - 0.5;
            vec2 cell = floor(st);
            vec2 f = st - cell;
            vec2 uv = (cell + 0.5) / shadowSize;
            float texel = 1.0 / shadowSize;
            float depth = min(shadowPos.z, 0.9999) - 0.0006;
            vec4 lit = step(vec4(depth), vec4(
                texture(shadowMap, uv).r,
                texture(shadowMap, uv + vec2(texel, 0.0)).r,
                texture(shadowMap, uv + vec2(0.0, texel)).r,
                texture(shadowMap, uv + vec2(texel)).r));
            float s = mix(mix(lit.x, lit.y, f.x), mix(lit.z, lit.w, f.x), f.y);
            vec2 edge = step(vec2(0.0), shadowPos.xy) * step(shadowPos.xy, vec2(1.0));
            return 1.0 - shadowStrength * (1.0 - s) * edge.x * edge.y;
        }
        #endif

        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, lightDir), 0.0);
        #ifdef SHADOWS
            sun *= sunlight();
        #endif
            vec4 base = colDiffuse * fragColor;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            // Lit in linear light (squared colours, near enough to sRGB) for softer shading.
            vec3 color = sqrt(base.rgb * base.rgb * (ambient + lightColor * sun)) + emission;
            float fog = smoothstep(fogRange.x, fogRange.y, distance(fragPos, viewPos));
            finalColor = vec4(mix(color, fogColor, fog), base.a);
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

    /// <summary>Draws the screen-filling copy of the 3D image: positions through raylib's matrices, texture coordinates as given.</summary>
    public const string EdgeSmoothVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Softens stair-stepped edges in the finished 3D image. Four diagonal neighbours give the local contrast
    /// and the direction the edge runs in; the pixel is then blurred along that edge, not across it. Where the
    /// wider blur would pick up colour from beyond the edge, the narrow one is kept. Nine taps in all: a
    /// fraction of what multisampling costs a software renderer.
    /// </summary>
    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        const float reduceMin = 1.0 / 128.0;
        const float reduceMul = 1.0 / 8.0;
        const float spanMax = 8.0;
        const float edgeMin = 1.0 / 32.0;
        const float edgeShare = 1.0 / 8.0;

        void main()
        {
            vec2 uv = fragTexCoord;
            // The middle and its four diagonal neighbours sit on whole texels: fetched as they are, no filtering.
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = clamp(ivec2(uv / texel), ivec2(0), last);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lumaNW = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lumaNE = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lumaSW = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lumaSE = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb, toLuma);
            float lumaM = dot(m, toLuma);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));

            // Flat areas, most of the picture, are copied as they are: no edge to soften there.
            if (lumaMax - lumaMin < max(edgeMin, lumaMax * edgeShare))
            {
                finalColor = vec4(m, 1.0);
                return;
            }

            // The luma gradient across the edge, turned a quarter: the direction along it.
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 * reduceMul), reduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-spanMax), vec2(spanMax)) * texel;

            vec3 near = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb
                + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 wide = near * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb
                + texture(texture0, uv + dir * 0.5).rgb);
            float lumaWide = dot(wide, toLuma);
            finalColor = vec4((lumaWide < lumaMin || lumaWide > lumaMax) ? near : wide, 1.0);
        }
        """;
}
