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

    // The material, light and fog inputs both lit surface programs read: one list, so the two cannot drift apart.
    private const string SurfaceUniforms = """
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
        """ + "\n" + SurfaceUniforms + "\n" + """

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
    /// switched groups), PROBE (moving things: an ambient cube from the probe grid) or VERTEX_LIGHT is defined, and
    /// the features a draw needs: TEXTURED, GROUPS, FOG_LINEAR or FOG_EXP2, DIRECTIONAL, SHADOW. They are compile-time
    /// switches rather than uniform branches because llvmpipe runs both sides of an if under a mask: a branch a
    /// uniform skips still costs its whole body on every pixel (the shadow taps inside the light loop did, per light).
    /// View depth comes from gl_FragCoord and the shadow position from the world position, so a triangle carries
    /// fewer interpolants.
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
        const float LIGHT_SCALE = __LIGHT_SCALE__;
        #endif
        #ifdef PROBE
        uniform vec3 probeCube[6];   // +x -x +y -y +z -z
        #endif
        #ifdef SCENE_DEPTH
        uniform sampler2D sceneDepth; // the 3D view's depth at its render scale
        uniform vec4 sceneParams;     // xy 1 / window size, z near, w far
        #endif
        uniform mat4 lightVP;
        """ + "\n" + SurfaceUniforms + "\n" + """

        #ifdef SHADOW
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
        #endif

        __FOG_AND_TONE__

        void main()
        {
            #ifdef SCENE_DEPTH
            // Drawn at full resolution after the 3D view was stretched to the window: hidden where the view's depth
            // holds something nearer. Compared as distances, so a sign a few millimetres off its wall still shows.
            float n0 = sceneParams.z, f0 = sceneParams.w;
            float sceneZ = texture(sceneDepth, gl_FragCoord.xy * sceneParams.xy).r;
            float sceneDist = n0 * f0 / (f0 - sceneZ * (f0 - n0));
            float ownDist = n0 * f0 / (f0 - gl_FragCoord.z * (f0 - n0));
            if (ownDist > sceneDist + 0.03) discard;
            #endif
            vec4 albedo = baseColor * vec4(fragColor.rgb * fragColor.rgb, fragColor.a);
            #ifdef TEXTURED
            vec4 tex = texture(texture0, fragUV * tiling);
            albedo *= vec4(tex.rgb * tex.rgb, tex.a);
            #endif
            #ifdef UNLIT
            vec3 color = albedo.rgb + emission;
            #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            #if defined(LIGHTMAP)
            vec4 lm = texture(texture1, fragUV2);
            vec3 diffuse = ambient * lm.a + lm.rgb * lm.rgb * LIGHT_SCALE;
            #ifdef GROUPS
            vec4 g = texture(texture2, fragUV2);
            g = g * g * LIGHT_SCALE;
            diffuse += groupTint[0] * g.r + groupTint[1] * g.g + groupTint[2] * g.b + groupTint[3] * g.a;
            #endif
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
            vec3 v = normalize(viewPos - fragPos);
            #ifdef SHADOW
            float sh = shadowFactor();
            #else
            const float sh = 1.0;
            #endif
            #ifdef DIRECTIONAL
            {
                vec3 l = -dirDirection;
                float ndl = max(dot(n, l), 0.0);
                float s = shadowParams.w > 0.5 ? sh : 1.0;
                diffuse += dirColor * ndl * s;
                vec3 h = normalize(l + v);
                spec += dirColor * pow(max(dot(n, h), 0.0), shininess) * specAmount * s * step(0.0001, ndl);
            }
            #endif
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
                float q = d2 / (range * range);
                float w = clamp(1.0 - q * q, 0.0, 1.0);
                float att = w * w / (1.0 + d2 * 0.12);
                if (lightColorType[i].w > 1.5)
                {
                    float c = dot(-l, lightDirCos[i].xyz);
                    att *= smoothstep(lightDirCos[i].w, lightExtra[i].x, c);
                }
                #ifdef SHADOW
                att *= lightExtra[i].y > 0.5 ? sh : 1.0;
                #endif
                vec3 lc = lightColorType[i].rgb * att;
                diffuse += lc * ndl;
                vec3 h = normalize(l + v);
                spec += lc * pow(max(dot(n, h), 0.0), shininess) * specAmount;
            }
            vec3 color = albedo.rgb * diffuse + spec + emission;
            #endif
            finalColor = vec4(sqrt(fogAndTone(color)), albedo.a);
        }
        """;

    /// <summary>Fog by view depth (the mode compiled in), exposure and the ACES curve: the end of every baked-path program.</summary>
    public const string FogAndTone = """
        vec3 fogAndTone(vec3 color)
        {
        #if defined(FOG_LINEAR)
            float f = clamp((1.0 / gl_FragCoord.w - fogParams.z) / max(fogParams.w - fogParams.z, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, f);
        #elif defined(FOG_EXP2)
            float k = fogParams.y / gl_FragCoord.w;
            color = mix(color, fogColor, 1.0 - exp(-k * k));
        #endif
            color *= exposure;
            return clamp((color * (2.51 * color + 0.03)) / (color * (2.43 * color + 0.59) + 0.14), 0.0, 1.0);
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
        uniform vec4 baseColor;
        uniform vec2 tiling;
        out vec2 fragUV;
        out vec2 fragUV2;
        out vec3 fragColor;
        void main()
        {
            // The surface's tint is linearised once per vertex, not per pixel; the tiling too.
            fragUV = vertexTexCoord * tiling;
            fragUV2 = vertexTexCoord2;
            fragColor = baseColor.rgb * vertexColor.rgb * vertexColor.rgb;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LightmapFastFragment = """
        #version 330
        __DEFINES__
        in vec2 fragUV;
        in vec2 fragUV2;
        in vec3 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec3 groupTint[4];
        uniform vec3 emission;
        uniform vec3 ambient;
        uniform vec4 fogParams;
        uniform vec3 fogColor;
        uniform float exposure;
        out vec4 finalColor;
        const float LIGHT_SCALE = __LIGHT_SCALE__;

        __FOG_AND_TONE__

        void main()
        {
            vec3 albedo = fragColor;
            #ifdef TEXTURED
            vec3 tex = texture(texture0, fragUV).rgb;
            albedo *= tex * tex;
            #endif
            vec4 lm = texture(texture1, fragUV2);
            vec3 diffuse = ambient * lm.a + lm.rgb * lm.rgb * LIGHT_SCALE;
            #ifdef GROUPS
            vec4 g = texture(texture2, fragUV2);
            g = g * g * LIGHT_SCALE;
            diffuse += groupTint[0] * g.r + groupTint[1] * g.g + groupTint[2] * g.b + groupTint[3] * g.a;
            #endif
            vec3 color = albedo * diffuse + emission;
            finalColor = vec4(sqrt(fogAndTone(color)), 1.0);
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
