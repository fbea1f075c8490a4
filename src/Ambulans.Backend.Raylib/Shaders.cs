namespace Ambulans.Backend.Raylib;

/// <summary>GLSL 330 sources: the one lit world shader (plain and instanced), the sky, blob shadows and screen passes.</summary>
internal static class Shaders
{
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        #ifdef VERTEX_LIT
        uniform vec4 matColor;
        uniform vec3 matEmission;
        uniform vec4 matFlags;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 camPos;
        out vec3 litColor;
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec4 wp = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * wp;
        #else
            mat4 model = matModel;
            vec4 wp = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            // Inverse-transpose of a rotation-and-scale matrix without inverting it.
            mat3 m = mat3(model);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            fragPos = wp.xyz;
            fragColor = vertexColor;
            fragLight = lightVP * wp;
        #ifdef VERTEX_LIT
            // The cheaper levels light each vertex; low-poly faces are flat, so it reads the same.
            vec4 base = vertexColor * matColor;
            if (matFlags.y > 0.5) litColor = base.rgb;
            else
            {
                vec3 n = normalize(fragNormal);
                float ndl = dot(n, sunDir);
                float wrap = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
                vec3 amb = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                vec3 v = normalize(camPos - wp.xyz);
                vec3 h = normalize(sunDir + v);
                float spec = pow(max(dot(n, h), 0.0), mix(12.0, 96.0, matFlags.x)) * matFlags.x * step(0.0, ndl);
                litColor = base.rgb * (amb + sunColor * wrap) + sunColor * spec * 0.6;
            }
            litColor += matEmission;
        #endif
        }
        """;

    public const string LitVertex = "#version 330\n" + LitVertexBody;
    public const string LitVertexInstanced = "#version 330\n#define INSTANCED 1\n" + LitVertexBody;
    public const string VertexLitVertex = "#version 330\n#define VERTEX_LIT 1\n" + LitVertexBody;
    public const string VertexLitVertexInstanced = "#version 330\n#define INSTANCED 1\n#define VERTEX_LIT 1\n" + LitVertexBody;

    /// <summary>Fragment half of the vertex-lit variant: colour from the vertex, fog per pixel.</summary>
    public const string VertexLitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 litColor;
        uniform vec4 matColor;
        uniform vec4 matFlags;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 toCam = camPos - fragPos;
            float dist = length(toCam);
            float fog = fogParams.z > 0.5 ? smoothstep(fogParams.x, fogParams.y, dist) : 0.0;
            float alpha = fragColor.a * matColor.a;
            if (matFlags.w > 0.5)
            {
                float facing = abs(dot(normalize(fragNormal), toCam / max(dist, 1e-4)));
                finalColor = vec4(litColor * facing * facing * (1.0 - fog) * alpha, 1.0);
                return;
            }
            finalColor = vec4(mix(litColor, fogColor, fog), alpha);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform vec4 matColor;
        uniform vec3 matEmission;
        // x gloss, y unlit, z water, w additive
        uniform vec4 matFlags;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 skyColor;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        // x start, y end, z on
        uniform vec3 fogParams;
        uniform float time;
        uniform float shadowOn;
        uniform sampler2D shadowMap;
        uniform vec2 shadowTexel;
        out vec4 finalColor;

        float sunShadow(float ndl)
        {
            if (shadowOn < 0.5) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0025, 0.0006, clamp(ndl, 0.0, 1.0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += p.z - bias > d ? 0.0 : 1.0;
                }
            // Fade out towards the map's edge so its end never shows as a line.
            vec2 e = min(p.xy, 1.0 - p.xy);
            float edge = clamp(min(e.x, e.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit / 9.0, edge);
        }

        void main()
        {
            vec4 base = fragColor * matColor;
            vec3 n = normalize(fragNormal);
            vec3 toCam = camPos - fragPos;
            float dist = length(toCam);
            vec3 v = toCam / max(dist, 1e-4);
            float gloss = matFlags.x;
            if (matFlags.z > 0.5)
            {
                // Water: a few travelling waves bend the normal; the sky shows at grazing angles.
                vec2 p = fragPos.xz;
                float t = time;
                float dx = 0.16 * cos(p.x * 0.21 + t * 1.3) + 0.10 * cos((p.x + p.y) * 0.37 - t * 1.7) + 0.05 * cos(p.x * 1.1 + t * 2.6);
                float dz = 0.16 * cos(p.y * 0.18 - t * 1.1) + 0.10 * cos((p.x - p.y) * 0.33 + t * 1.5) + 0.05 * cos(p.y * 1.3 - t * 2.2);
                n = normalize(vec3(dx, 1.0, dz));
                gloss = max(gloss, 0.85);
            }
            vec3 col;
            if (matFlags.y > 0.5)
            {
                col = base.rgb;
            }
            else
            {
                float ndl = dot(n, sunDir);
                float wrap = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
                float sh = sunShadow(ndl);
                vec3 amb = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                vec3 h = normalize(sunDir + v);
                float spec = pow(max(dot(n, h), 0.0), mix(12.0, 96.0, gloss)) * gloss * sh * step(0.0, ndl);
                col = base.rgb * (amb + sunColor * wrap * mix(0.35, 1.0, sh)) + sunColor * spec * 0.6;
                if (matFlags.z > 0.5)
                {
                    float fres = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                    col = mix(col, skyColor, fres * 0.65);
                    // Glints where the moving waves catch the sun.
                    col += sunColor * pow(max(dot(reflect(-sunDir, n), v), 0.0), 220.0) * 1.4;
                }
            }
            col += matEmission;
            float fog = fogParams.z > 0.5 ? smoothstep(fogParams.x, fogParams.y, dist) : 0.0;
            if (matFlags.w > 0.5)
            {
                // Additive beams: soft at their silhouette, fading into the fog rather than towards its colour.
                float facing = abs(dot(n, v));
                col *= facing * facing * (1.0 - fog);
                finalColor = vec4(col * base.a, 1.0);
                return;
            }
            col = mix(col, fogColor, fog);
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>Depth-only pass for the sun's shadow map (colour writes are masked off).</summary>
    private const string DepthVertexBody = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthVertex = "#version 330\n" + DepthVertexBody;
    public const string DepthVertexInstanced = "#version 330\n#define INSTANCED 1\n" + DepthVertexBody;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>The 2D pass vertex shader raylib's own batch uses (position, texcoord, colour).</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Full-screen pass: a colour tint with alpha, or the underwater look (blue-green and a gentle wave).</summary>
    public const string PassFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 passColor;
        // x effect (0 none, 1 tint, 2 underwater), y time
        uniform vec2 passParams;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            if (passParams.x > 1.5)
            {
                float t = passParams.y;
                uv += vec2(sin(uv.y * 18.0 + t * 1.7), cos(uv.x * 14.0 + t * 1.3)) * 0.0045;
            }
            vec3 col = texture(texture0, uv).rgb;
            if (passParams.x > 1.5)
            {
                vec3 deep = passColor.a > 0.0 ? passColor.rgb : vec3(0.05, 0.38, 0.45);
                float lum = dot(col, vec3(0.3, 0.5, 0.2));
                col = mix(col, deep * (0.55 + lum), 0.62);
                col *= 0.85 + 0.15 * uv.y;
            }
            else
            {
                col = mix(col, passColor.rgb, passColor.a);
            }
            finalColor = vec4(col, 1.0);
        }
        """;
}
