namespace Hollowlight.Engine.Raylib;

/// <summary>
/// Our GLSL 330 programs. Everything is shaded in linear light in the engine's left-handed world space;
/// colours arrive as sRGB and are linearised here (gamma 2 as a cheap stand-in for the sRGB curve), then tone mapped and encoded at the end of the
/// same pass (no separate post pass: on a software rasteriser every full-screen pass costs milliseconds).
/// </summary>
internal static class ShaderSources
{
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadow;
        out float fragDepth;
        out vec2 fragUV2;
        out vec4 fragBaked;
        """;

    public const string LitVertex = VertexCommon + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragUV = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragShadow = lightVP * wp;
            fragUV2 = vertexTexCoord2;
            fragBaked = vertexTangent;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    public const string LitInstancedVertex = VertexCommon + """

        layout(location = 8) in mat4 instanceTransform;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragUV = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            fragShadow = lightVP * wp;
            fragUV2 = vertexTexCoord2;
            fragBaked = vertexTangent;
            gl_Position = mvp * wp;
            fragDepth = gl_Position.w;
        }
        """;

    /// <summary>The lit surface of the live path; MAX_LIGHTS is substituted per variant (a few per object, or all of them for the naive path).</summary>
    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS __MAX_LIGHTS__
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadow;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 baseColor;      // linear rgb, alpha
        uniform vec3 emission;       // linear
        uniform vec4 surface;        // x roughness, y unlit, z textured, w receives shadow
        uniform vec2 tiling;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 dirDirection;   // direction the light travels
        uniform vec3 dirColor;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColorType[MAX_LIGHTS];
        uniform vec4 lightDirCos[MAX_LIGHTS];
        uniform vec4 lightExtra[MAX_LIGHTS]; // x cos inner, y 1 when this light owns the shadow map
        uniform vec4 shadowParams;   // x enabled, y bias, z texel size, w 1 when the directional light owns it
        uniform vec4 fogParams;      // x mode (0 none, 1 linear, 2 exp2), y density, z start, w end
        uniform vec3 fogColor;
        uniform float exposure;
        out vec4 finalColor;

        float shadowFactor()
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float t = shadowParams.z;
            float z = p.z - shadowParams.y;
            float s = 0.0;
            s += z > texture(shadowMap, p.xy + vec2(-t, -t)).r ? 0.0 : 1.0;
            s += z > texture(shadowMap, p.xy + vec2( t, -t)).r ? 0.0 : 1.0;
            s += z > texture(shadowMap, p.xy + vec2(-t,  t)).r ? 0.0 : 1.0;
            s += z > texture(shadowMap, p.xy + vec2( t,  t)).r ? 0.0 : 1.0;
            return s * 0.25;
        }

        vec3 aces(vec3 x)
        {
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        void main()
        {
            // Gamma 2 stands in for the sRGB curve: a square and a square root cost a fraction of pow() per pixel.
            vec4 albedo = baseColor * vec4(fragColor.rgb * fragColor.rgb, fragColor.a);
            if (surface.z > 0.5)
            {
                vec4 tex = texture(texture0, fragUV * tiling);
                albedo *= vec4(tex.rgb * tex.rgb, tex.a);
            }
            vec3 color;
            if (surface.y > 0.5)
            {
                color = albedo.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 v = normalize(viewPos - fragPos);
                float rough = surface.x;
                float shininess = mix(96.0, 6.0, rough);
                float specAmount = (1.0 - rough) * 0.6 + 0.04;
                float sh = (shadowParams.x > 0.5 && surface.w > 0.5) ? shadowFactor() : 1.0;
                vec3 diffuse = ambient;
                vec3 spec = vec3(0.0);
                {
                    vec3 l = -dirDirection;
                    float ndl = max(dot(n, l), 0.0);
                    float s = shadowParams.w > 0.5 ? sh : 1.0;
                    diffuse += dirColor * ndl * s;
                    vec3 h = normalize(l + v);
                    spec += dirColor * pow(max(dot(n, h), 0.0), shininess) * specAmount * s * step(0.0001, ndl);
                }
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toL = lightPosRange[i].xyz - fragPos;
                    float d = length(toL);
                    float range = lightPosRange[i].w;
                    if (d >= range) continue;
                    vec3 l = toL / max(d, 1e-4);
                    // Windowed inverse square: physically shaped near the lamp, exactly zero at its range.
                    float q = d / range;
                    float w = clamp(1.0 - q * q * q * q, 0.0, 1.0);
                    float att = w * w / (1.0 + d * d * 0.12);
                    if (lightColorType[i].w > 1.5)
                    {
                        float c = dot(-l, lightDirCos[i].xyz);
                        att *= smoothstep(lightDirCos[i].w, lightExtra[i].x, c);
                    }
                    if (lightExtra[i].y > 0.5) att *= sh;
                    if (att <= 0.0) continue;
                    float ndl = max(dot(n, l), 0.0);
                    vec3 lc = lightColorType[i].rgb * att;
                    diffuse += lc * ndl;
                    vec3 h = normalize(l + v);
                    spec += lc * pow(max(dot(n, h), 0.0), shininess) * specAmount * step(0.0001, ndl);
                }
                color = albedo.rgb * diffuse + spec + emission;
            }
            if (fogParams.x > 0.5)
            {
                float f;
                if (fogParams.x < 1.5) f = clamp((fragDepth - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
                else { float k = fogParams.y * fragDepth; f = 1.0 - exp(-k * k); }
                color = mix(color, fogColor, f);
            }
            color = aces(color * exposure);
            finalColor = vec4(sqrt(color), albedo.a);
        }
        """;

    /// <summary>
    /// The lit surface of the baked path. One of LIGHTMAP (the level's merged chunks: the lightmap page and its
    /// switched groups), PROBE (moving things: an ambient cube from the probe grid) or VERTEX_LIGHT is defined. The
    /// live lights' part (view vector, highlights, the light loop, the shadow map) is skipped by a uniform branch
    /// when an object has no live light, which on a software rasteriser is most of the screen. View depth comes from
    /// gl_FragCoord and the shadow position from the world position, so a triangle carries fewer interpolants.
    /// </summary>
    public const string BakedFragment = """
        #version 330
        #define MAX_LIGHTS __MAX_LIGHTS__
        __DEFINES__
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUV2;
        in vec4 fragBaked;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        #ifdef LIGHTMAP
        uniform sampler2D texture1;  // rgb sqrt(E / scale), a ambient occlusion
        uniform sampler2D texture2;  // four switched groups, sqrt(E / scale) each
        uniform vec3 groupTint[4];   // linear colour times live scale, per channel
        uniform int groupCount;
        const float LIGHT_SCALE = __LIGHT_SCALE__;
        #endif
        #ifdef PROBE
        uniform vec3 probeCube[6];   // +x -x +y -y +z -z
        #endif
        uniform mat4 lightVP;
        uniform vec4 baseColor;      // linear rgb, alpha
        uniform vec3 emission;       // linear
        uniform vec4 surface;        // x roughness, y unlit, z textured, w receives shadow
        uniform vec2 tiling;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 dirDirection;   // direction the light travels
        uniform vec3 dirColor;
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColorType[MAX_LIGHTS];
        uniform vec4 lightDirCos[MAX_LIGHTS];
        uniform vec4 lightExtra[MAX_LIGHTS]; // x cos inner, y 1 when this light owns the shadow map
        uniform vec4 shadowParams;   // x enabled, y bias, z texel size, w 1 when the directional light owns it
        uniform vec4 fogParams;      // x mode (0 none, 1 linear, 2 exp2), y density, z start, w end
        uniform vec3 fogColor;
        uniform float exposure;
        out vec4 finalColor;

        float shadowFactor()
        {
            vec4 ls = lightVP * vec4(fragPos, 1.0);
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float t = shadowParams.z;
            float z = p.z - shadowParams.y;
            float s = 0.0;
            s += z > texture(shadowMap, p.xy + vec2(-t, -t)).r ? 0.0 : 1.0;
            s += z > texture(shadowMap, p.xy + vec2( t, -t)).r ? 0.0 : 1.0;
            s += z > texture(shadowMap, p.xy + vec2(-t,  t)).r ? 0.0 : 1.0;
            s += z > texture(shadowMap, p.xy + vec2( t,  t)).r ? 0.0 : 1.0;
            return s * 0.25;
        }

        vec3 aces(vec3 x)
        {
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        void main()
        {
            vec4 albedo = baseColor * vec4(fragColor.rgb * fragColor.rgb, fragColor.a);
            if (surface.z > 0.5)
            {
                vec4 tex = texture(texture0, fragUV * tiling);
                albedo *= vec4(tex.rgb * tex.rgb, tex.a);
            }
            vec3 color;
            if (surface.y > 0.5)
            {
                color = albedo.rgb + emission;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                #if defined(LIGHTMAP)
                vec4 lm = texture(texture1, fragUV2);
                vec3 diffuse = ambient * lm.a + lm.rgb * lm.rgb * LIGHT_SCALE;
                if (groupCount > 0)
                {
                    vec4 g = texture(texture2, fragUV2);
                    g = g * g * LIGHT_SCALE;
                    diffuse += groupTint[0] * g.r + groupTint[1] * g.g + groupTint[2] * g.b + groupTint[3] * g.a;
                }
                #elif defined(PROBE)
                vec3 sq = n * n;
                vec3 diffuse = ambient + sq.x * (n.x >= 0.0 ? probeCube[0] : probeCube[1])
                    + sq.y * (n.y >= 0.0 ? probeCube[2] : probeCube[3]) + sq.z * (n.z >= 0.0 ? probeCube[4] : probeCube[5]);
                #else
                vec3 diffuse = ambient * fragBaked.a + fragBaked.rgb;
                #endif
                vec3 spec = vec3(0.0);
                float rough = surface.x;
                float shininess = mix(96.0, 6.0, rough);
                float specAmount = (1.0 - rough) * 0.6 + 0.04;
                bool shadowed = shadowParams.x > 0.5 && surface.w > 0.5;
                if (dot(dirColor, vec3(1.0)) > 0.0)
                {
                    vec3 v = normalize(viewPos - fragPos);
                    vec3 l = -dirDirection;
                    float ndl = max(dot(n, l), 0.0);
                    float s = shadowed && shadowParams.w > 0.5 ? shadowFactor() : 1.0;
                    diffuse += dirColor * ndl * s;
                    vec3 h = normalize(l + v);
                    spec += dirColor * pow(max(dot(n, h), 0.0), shininess) * specAmount * s * step(0.0001, ndl);
                }
                // A pixel out of a lamp's reach pays a distance and a compare for it, nothing more: a chunk is big and
                // a small moving lamp (the drone's) touches its box but few of its pixels.
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toL = lightPosRange[i].xyz - fragPos;
                    float d2 = dot(toL, toL);
                    float range = lightPosRange[i].w;
                    if (d2 >= range * range) continue;
                    float d = sqrt(d2);
                    vec3 l = toL / max(d, 1e-4);
                    float ndl = dot(n, l);
                    if (ndl <= 0.0) continue;
                    float q = d / range;
                    float w = clamp(1.0 - q * q * q * q, 0.0, 1.0);
                    float att = w * w / (1.0 + d2 * 0.12);
                    if (lightColorType[i].w > 1.5)
                    {
                        float c = dot(-l, lightDirCos[i].xyz);
                        att *= smoothstep(lightDirCos[i].w, lightExtra[i].x, c);
                    }
                    if (att <= 0.0) continue;
                    if (lightExtra[i].y > 0.5 && shadowed) att *= shadowFactor();
                    vec3 lc = lightColorType[i].rgb * att;
                    diffuse += lc * ndl;
                    vec3 v = normalize(viewPos - fragPos);
                    vec3 h = normalize(l + v);
                    spec += lc * pow(max(dot(n, h), 0.0), shininess) * specAmount;
                }
                color = albedo.rgb * diffuse + spec + emission;
            }
            if (fogParams.x > 0.5)
            {
                float depth = 1.0 / gl_FragCoord.w;
                float f;
                if (fogParams.x < 1.5) f = clamp((depth - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
                else { float k = fogParams.y * depth; f = 1.0 - exp(-k * k); }
                color = mix(color, fogColor, f);
            }
            color = aces(color * exposure);
            finalColor = vec4(sqrt(color), albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The level's chunks where no live light reaches: only what the lightmap needs travels from the vertices (two uv
    /// sets and the vertex colour), and the pixel does the albedo, the baked light, fog and tone mapping, nothing else.
    /// On a software rasteriser every interpolant and every instruction is paid per pixel, and this is most pixels.
    /// </summary>
    public const string LightmapFastVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec2 fragUV2;
        out vec4 fragColor;
        void main()
        {
            fragUV = vertexTexCoord;
            fragUV2 = vertexTexCoord2;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LightmapFastFragment = """
        #version 330
        in vec2 fragUV;
        in vec2 fragUV2;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec3 groupTint[4];
        uniform int groupCount;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec4 surface;
        uniform vec2 tiling;
        uniform vec3 ambient;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        uniform float exposure;
        out vec4 finalColor;
        const float LIGHT_SCALE = __LIGHT_SCALE__;

        void main()
        {
            vec3 albedo = baseColor.rgb * fragColor.rgb * fragColor.rgb;
            if (surface.z > 0.5)
            {
                vec3 tex = texture(texture0, fragUV * tiling).rgb;
                albedo *= tex * tex;
            }
            vec4 lm = texture(texture1, fragUV2);
            vec3 diffuse = ambient * lm.a + lm.rgb * lm.rgb * LIGHT_SCALE;
            if (groupCount > 0)
            {
                vec4 g = texture(texture2, fragUV2);
                g = g * g * LIGHT_SCALE;
                diffuse += groupTint[0] * g.r + groupTint[1] * g.g + groupTint[2] * g.b + groupTint[3] * g.a;
            }
            vec3 color = albedo * diffuse + emission;
            if (fogParams.x > 0.5)
            {
                float depth = 1.0 / gl_FragCoord.w;
                float f;
                if (fogParams.x < 1.5) f = clamp((depth - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
                else { float k = fogParams.y * depth; f = 1.0 - exp(-k * k); }
                color = mix(color, fogColor, f);
            }
            color *= exposure;
            color = clamp((color * (2.51 * color + 0.03)) / (color * (2.43 * color + 0.59) + 0.14), 0.0, 1.0);
            finalColor = vec4(sqrt(color), 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Camera-facing quads from the immediate batch (particles, beams): texture times vertex colour, then fog.</summary>
    public const string BillboardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    public const string BillboardFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 fogParams;
        uniform float glow;          // additive beams keep more of themselves through fog
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor;
            float f = 0.0;
            if (fogParams.x > 0.5)
            {
                if (fogParams.x < 1.5) f = clamp((fragDepth - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
                else { float k = fogParams.y * fragDepth; f = 1.0 - exp(-k * k); }
            }
            f *= (1.0 - glow * 0.6);
            finalColor = vec4(c.rgb, c.a * (1.0 - f));
        }
        """;
}
