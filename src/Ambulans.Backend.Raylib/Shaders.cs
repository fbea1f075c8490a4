namespace Ambulans.Backend.Raylib;

/// <summary>GLSL 330 sources: the one lit world shader (plain and instanced), the sky, blob shadows and screen passes.</summary>
internal static class Shaders
{
    // The world shader is compiled per use: each switch below is a separate program, because software
    // GL runs both sides of a branch on a uniform and pays for the shadow map's nine samples even
    // when shadows are off.
    [Flags]
    public enum LitFlags
    {
        None = 0,
        Instanced = 1,
        // Light each vertex (the cheaper levels); low-poly faces are flat, so it reads the same.
        VertexLit = 2,
        Shadow = 4,
        Unlit = 8,
        Water = 16,
        Additive = 32,
        Specular = 64,
    }

    public const int LitFlagCount = 128;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 matColor;
        uniform vec3 camPos;
        out vec3 fragView;
        out vec4 fragColor;
        #ifdef PER_PIXEL
        out vec3 fragNormal;
        #endif
        #ifdef WATER
        out vec2 fragXZ;
        #endif
        #ifdef SHADOW
        uniform mat4 lightVP;
        out vec4 fragLight;
        #endif
        #ifdef VERTEX_LIT
        uniform vec3 matEmission;
        #endif
        #if defined(VERTEX_LIT) && defined(SHADOW)
        // The sun's share of the light (rgb) and how squarely it falls (a): the shadow map scales it per pixel.
        out vec4 fragSun;
        #endif
        #if defined(VERTEX_LIT) && !defined(UNLIT)
        uniform vec4 matFlags;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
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
            fragView = camPos - wp.xyz;
            vec4 base = vertexColor * matColor;
        #if !defined(UNLIT) || defined(PER_PIXEL) || defined(ADDITIVE)
            // Inverse-transpose of a rotation-and-scale matrix without inverting it.
            mat3 m = mat3(model);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 nrm = m * (vertexNormal / max(s2, vec3(1e-8)));
        #endif
        #ifdef PER_PIXEL
            fragNormal = nrm;
        #endif
        #ifdef WATER
            fragXZ = wp.xz;
        #endif
        #ifdef SHADOW
            fragLight = lightVP * wp;
        #endif
        #if defined(VERTEX_LIT) && !defined(UNLIT)
            vec3 n = normalize(nrm);
            float ndl = dot(n, sunDir);
            float wrap = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            vec3 amb = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 sun = base.rgb * sunColor * wrap;
        #ifdef SPECULAR
            vec3 h = normalize(sunDir + normalize(fragView));
            sun += sunColor * (pow(max(dot(n, h), 0.0), mix(12.0, 96.0, matFlags.x)) * matFlags.x * step(0.0, ndl) * 0.6);
        #endif
        #ifdef SHADOW
            fragSun = vec4(sun, ndl);
            fragColor = vec4(base.rgb * amb + matEmission, base.a);
        #else
            fragColor = vec4(base.rgb * amb + sun + matEmission, base.a);
        #endif
        #elif defined(VERTEX_LIT)
            fragColor = vec4(base.rgb + matEmission, base.a);
        #else
            fragColor = base;
        #endif
        #if defined(VERTEX_LIT) && defined(ADDITIVE)
            // Beams, soft at their silhouette: how squarely each vertex faces the camera.
            float facing = abs(dot(normalize(nrm), normalize(fragView)));
            fragColor.rgb *= facing * facing;
        #endif
        }
        """;

    private const string LitFragmentBody = """
        in vec3 fragView;
        in vec4 fragColor;
        #ifdef PER_PIXEL
        in vec3 fragNormal;
        #endif
        #ifdef WATER
        in vec2 fragXZ;
        #endif
        #if defined(VERTEX_LIT) && defined(SHADOW)
        in vec4 fragSun;
        #endif
        #ifdef SHADOW
        in vec4 fragLight;
        // Compared by GL: each sample is already the filtered share of the 2×2 texels around it that are lit.
        uniform sampler2DShadow shadowMap;
        uniform vec2 shadowTexel;
        #endif
        uniform vec3 matEmission;
        // x gloss, w an additive surface's near-fade distance
        uniform vec4 matFlags;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 skyColor;
        uniform vec3 fogColor;
        // x start, y end (far away when the view has no fog)
        uniform vec3 fogParams;
        uniform float time;
        out vec4 finalColor;

        #ifdef SHADOW
        float sunShadow(float ndl)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - mix(0.0025, 0.0006, clamp(ndl, 0.0, 1.0));
            // Four filtered samples a texel apart: a soft edge over about four texels.
            vec2 o = shadowTexel * 0.5;
            float lit = texture(shadowMap, vec3(p.xy + vec2(-o.x, -o.y), z)) + texture(shadowMap, vec3(p.xy + vec2(o.x, -o.y), z))
                      + texture(shadowMap, vec3(p.xy + vec2(-o.x, o.y), z)) + texture(shadowMap, vec3(p.xy + vec2(o.x, o.y), z));
            // Fade out towards the map's edge so its end never shows as a line.
            vec2 e = min(p.xy, 1.0 - p.xy);
            float edge = clamp(min(e.x, e.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit * 0.25, edge);
        }
        #endif

        void main()
        {
            float dist = length(fragView);
            float fog = smoothstep(fogParams.x, fogParams.y, dist);
        #ifdef PER_PIXEL
            vec3 v = fragView / max(dist, 1e-4);
            vec3 n = normalize(fragNormal);
        #endif
        #if defined(PER_PIXEL) && !defined(UNLIT)
            float gloss = matFlags.x;
        #ifdef WATER
            // Water: a few travelling waves bend the normal; the sky shows at grazing angles.
            vec2 p = fragXZ;
            float t = time;
            float dx = 0.16 * cos(p.x * 0.21 + t * 1.3) + 0.10 * cos((p.x + p.y) * 0.37 - t * 1.7) + 0.05 * cos(p.x * 1.1 + t * 2.6);
            float dz = 0.16 * cos(p.y * 0.18 - t * 1.1) + 0.10 * cos((p.x - p.y) * 0.33 + t * 1.5) + 0.05 * cos(p.y * 1.3 - t * 2.2);
            n = normalize(vec3(dx, 1.0, dz));
            gloss = max(gloss, 0.85);
        #endif
            float ndl = dot(n, sunDir);
            float wrap = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
        #ifdef SHADOW
            float sh = sunShadow(ndl);
        #else
            const float sh = 1.0;
        #endif
            vec3 amb = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 col = fragColor.rgb * (amb + sunColor * wrap * mix(0.35, 1.0, sh));
        #ifdef SPECULAR
            vec3 h = normalize(sunDir + v);
            col += sunColor * (pow(max(dot(n, h), 0.0), mix(12.0, 96.0, gloss)) * gloss * sh * step(0.0, ndl) * 0.6);
        #endif
        #ifdef WATER
            float fres = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            col = mix(col, skyColor, fres * 0.65);
            // Glints where the moving waves catch the sun.
            col += sunColor * pow(max(dot(reflect(-sunDir, n), v), 0.0), 220.0) * 1.4;
        #endif
            col += matEmission;
        #elif defined(PER_PIXEL)
            vec3 col = fragColor.rgb + matEmission;
        #else
            // Lit per vertex: colour, emission and highlight arrive ready; in the sun's shadow map, its share is dimmed here.
            vec3 col = fragColor.rgb;
        #ifdef SHADOW
            col += fragSun.rgb * mix(0.35, 1.0, sunShadow(fragSun.a));
        #endif
        #endif
        #ifdef ADDITIVE
            // Additive beams: soft at their silhouette, fading into the fog rather than towards its colour,
        #ifdef PER_PIXEL
            float facing = abs(dot(n, v));
            col *= facing * facing;
        #endif
            // and fading out close to the eye, so a camera at the lamps (the roof view) looks past the
            // beam's bright root at the light it throws ahead instead of into a white wedge.
            float nearFade = smoothstep(matFlags.w * 0.25, matFlags.w, dist);
            finalColor = vec4(col * ((1.0 - fog) * fragColor.a * nearFade), 1.0);
        #else
            finalColor = vec4(mix(col, fogColor, fog), fragColor.a);
        #endif
        }
        """;

    /// <summary>The vertex and fragment sources of one variant of the world shader.</summary>
    public static (string Vertex, string Fragment) Lit(LitFlags flags)
    {
        // Water needs the surface normal at each pixel.
        bool perPixel = (flags & LitFlags.VertexLit) == 0 || (flags & LitFlags.Water) != 0;
        var defs = new System.Text.StringBuilder("#version 330\n");
        if ((flags & LitFlags.Instanced) != 0) defs.Append("#define INSTANCED 1\n");
        if (perPixel) defs.Append("#define PER_PIXEL 1\n");
        else defs.Append("#define VERTEX_LIT 1\n");
        if ((flags & LitFlags.Shadow) != 0 && (flags & LitFlags.Unlit) == 0) defs.Append("#define SHADOW 1\n");
        if ((flags & LitFlags.Unlit) != 0) defs.Append("#define UNLIT 1\n");
        if ((flags & LitFlags.Water) != 0) defs.Append("#define WATER 1\n");
        if ((flags & LitFlags.Additive) != 0) defs.Append("#define ADDITIVE 1\n");
        if ((flags & LitFlags.Specular) != 0) defs.Append("#define SPECULAR 1\n");
        var head = defs.ToString();
        return (head + LitVertexBody, head + LitFragmentBody);
    }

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

    /// <summary>
    /// Vertex colours alone, no texture: raylib's default shader samples its white texture at every pixel,
    /// which on software GL costs more than the rest of a flat gradient's shading.
    /// </summary>
    public const string ColorFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// A cached UI panel copied from its atlas pixel for pixel: the texture coordinate carries the fixed
    /// offset from the window pixel to the atlas texel, so each pixel is one plain fetch, with no
    /// coordinate arithmetic, wrapping or filter for software GL to run.
    /// </summary>
    public const string AtlasFetchFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy + fragTexCoord), 0); }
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
