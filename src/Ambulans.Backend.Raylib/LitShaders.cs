using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using BlendMode = Ambulans.Engine.BlendMode;
using EMaterial = Ambulans.Engine.Material;
using R = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// The world shader's variants (see <see cref="Shaders.LitFlags"/>), compiled on first use or warmed
/// ahead, and the uniforms they take: the view's (sun, sky, fog, eye, the sun's shadow map), set on a
/// variant's first use in a view, and each material's.
/// </summary>
internal sealed unsafe class LitShaders : IDisposable
{
    private readonly LitShader?[] _variants = new LitShader?[Shaders.LitFlagCount];
    private bool _pixelLighting = true;
    private bool _shadowActive;
    private int _viewStamp;
    private RenderEnvironment _env;
    private Vector3 _eye, _fogParams;
    private float _time;
    private Matrix4x4 _lightViewProj;
    private Texture2D _shadowTexture;
    private int _shadowSize;

    /// <summary>Starts a view: the values every variant's view uniforms take; a sun shadow map when one was drawn for it.</summary>
    public void BeginView(in RenderEnvironment env, Vector3 eye, Vector3 fogParams, float time, bool pixelLighting, SunShadowPass? shadow)
    {
        _viewStamp++;
        _env = env;
        _eye = eye;
        _fogParams = fogParams;
        _time = time;
        _shadowActive = shadow is { Active: true };
        _pixelLighting = pixelLighting;
        if (_shadowActive)
        {
            _lightViewProj = shadow!.LightViewProjection;
            _shadowTexture = shadow.DepthTexture;
            _shadowSize = shadow.Size;
        }
    }

    /// <summary>The variant for a material in this view, its view uniforms set, its material's too.</summary>
    public LitShader For(EMaterial m, bool instanced)
    {
        var s = Variant(m, instanced, _pixelLighting, _shadowActive);
        if (s.ViewStamp != _viewStamp) SetViewUniforms(s);
        SetMaterialUniforms(s, m);
        return s;
    }

    /// <summary>
    /// Compiles the variants a material can need at this level (with and without the sun's shadow
    /// map), so a street first showing it mid-drive does not stall the frame on a compile.
    /// </summary>
    public void Warm(EMaterial m, bool instanced, QualityLevel q)
    {
        Variant(m, instanced, q.PixelLighting, shadowActive: false);
        if (q.Shadows == ShadowMode.ShadowMap && q.ShadowMapSize > 0) Variant(m, instanced, q.PixelLighting, shadowActive: true);
    }

    // Water keeps per-pixel shading at every level: its moving highlights live between the vertices.
    private LitShader Variant(EMaterial m, bool instanced, bool pixelLighting, bool shadowActive)
    {
        var f = instanced ? Shaders.LitFlags.Instanced : Shaders.LitFlags.None;
        bool additive = m.Blend == BlendMode.Additive;
        if (m.Water) f |= Shaders.LitFlags.Water;
        if (additive) f |= Shaders.LitFlags.Additive;
        // Unlit surfaces need nothing per pixel, nor do beams at the levels lit per vertex.
        if (m.Unlit) f |= Shaders.LitFlags.Unlit | (additive && pixelLighting ? 0 : Shaders.LitFlags.VertexLit);
        else
        {
            if (!pixelLighting) f |= Shaders.LitFlags.VertexLit;
            // Lit per vertex, the sun's share is still dimmed per pixel by the map.
            if (shadowActive && m.Blend == BlendMode.Opaque) f |= Shaders.LitFlags.Shadow;
            // Lit per vertex, a faint highlight is not worth its cost per vertex.
            if (m.Water || m.Gloss > (pixelLighting ? 0.001f : 0.25f)) f |= Shaders.LitFlags.Specular;
        }
        return _variants[(int)f] ??= new LitShader(Shaders.Lit(f), instanced);
    }

    private void SetViewUniforms(LitShader s)
    {
        s.ViewStamp = _viewStamp;
        ref readonly var env = ref _env;
        var sh = s.Shader;
        R.SetShaderValue(sh, s.SunDir, env.ToSun, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.SunColor, env.SunColor, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.SkyAmbient, env.SkyAmbient, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.GroundAmbient, env.GroundAmbient, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.SkyColor, Rl.Rgb(env.SkyHorizon), ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.CamPos, _eye, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.FogColor, Rl.Rgb(env.FogColor), ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.FogParams, _fogParams, ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.Time, _time, ShaderUniformDataType.Float);
        if (_shadowActive)
        {
            R.SetShaderValueMatrix(sh, s.LightVP, Rl.ToRaylib(_lightViewProj));
            R.SetShaderValue(sh, s.ShadowTexel, new Vector2(1f / _shadowSize, 1f / _shadowSize), ShaderUniformDataType.Vec2);
            s.Material.Maps[1].Texture = _shadowTexture;
        }
        else s.Material.Maps[1].Texture = default;
    }

    private static void SetMaterialUniforms(LitShader s, EMaterial m)
    {
        var sh = s.Shader;
        var c = m.Color;
        R.SetShaderValue(sh, s.MatColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        R.SetShaderValue(sh, s.MatEmission, Rl.Rgb(m.Emission), ShaderUniformDataType.Vec3);
        R.SetShaderValue(sh, s.MatFlags, new Vector4(m.Gloss, m.Unlit ? 1f : 0f, m.Water ? 1f : 0f, m.Blend == BlendMode.Additive ? MathF.Max(m.NearFade, 0.01f) : 0f), ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        foreach (var l in _variants) l?.Dispose();
    }
}

/// <summary>One compiled variant of the world shader and its uniform locations.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public readonly Shader Shader;
    public RlMaterial Material;
    public readonly int MatColor, MatEmission, MatFlags, SunDir, SunColor, SkyAmbient, GroundAmbient, SkyColor, CamPos, FogColor, FogParams, Time, LightVP, ShadowTexel;
    public int ViewStamp = -1;

    public LitShader((string Vertex, string Fragment) src, bool instanced)
    {
        Shader = R.LoadShaderFromMemory(src.Vertex, src.Fragment);
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = R.GetShaderLocationAttrib(Shader, "instanceTransform");
        // The shadow map rides in material map slot 1 so raylib binds it with the draw.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = R.GetShaderLocation(Shader, "shadowMap");
        MatColor = R.GetShaderLocation(Shader, "matColor");
        MatEmission = R.GetShaderLocation(Shader, "matEmission");
        MatFlags = R.GetShaderLocation(Shader, "matFlags");
        SunDir = R.GetShaderLocation(Shader, "sunDir");
        SunColor = R.GetShaderLocation(Shader, "sunColor");
        SkyAmbient = R.GetShaderLocation(Shader, "skyAmbient");
        GroundAmbient = R.GetShaderLocation(Shader, "groundAmbient");
        SkyColor = R.GetShaderLocation(Shader, "skyColor");
        CamPos = R.GetShaderLocation(Shader, "camPos");
        FogColor = R.GetShaderLocation(Shader, "fogColor");
        FogParams = R.GetShaderLocation(Shader, "fogParams");
        Time = R.GetShaderLocation(Shader, "time");
        LightVP = R.GetShaderLocation(Shader, "lightVP");
        ShadowTexel = R.GetShaderLocation(Shader, "shadowTexel");
        Material = R.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public void Dispose() => R.UnloadShader(Shader);
}

/// <summary>The depth-only shader the sun's shadow map is drawn with.</summary>
internal sealed unsafe class DepthShader : IDisposable
{
    public readonly Shader Shader;
    public RlMaterial Material;

    public DepthShader(string vs, bool instanced)
    {
        Shader = R.LoadShaderFromMemory(vs, Shaders.DepthFragment);
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = R.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = R.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public void Dispose() => R.UnloadShader(Shader);
}
