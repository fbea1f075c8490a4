using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using EMaterial = Ambulans.Engine.Material;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// The world drawn at a reduced resolution or through full-screen passes: two targets the size of the
/// scaled view, passes ping-ponging between them, the last onto the screen.
/// </summary>
internal sealed class ScreenPasses : IDisposable
{
    private readonly Shader _pass;
    private readonly int _colorLoc, _paramsLoc;
    private RenderTexture2D _sceneRt, _passRt;
    private int _sceneW, _sceneH, _passW, _passH;

    public ScreenPasses()
    {
        _pass = R.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.PassFragment);
        _colorLoc = R.GetShaderLocation(_pass, "passColor");
        _paramsLoc = R.GetShaderLocation(_pass, "passParams");
    }

    /// <summary>The target the scaled world is drawn into (made or resized now).</summary>
    public RenderTexture2D SceneTarget(int w, int h)
    {
        GpuResources.EnsureTarget(ref _sceneRt, ref _sceneW, ref _sceneH, w, h);
        return _sceneRt;
    }

    /// <summary>The scene target through each pass, the last one onto the screen (or the plain scaled world when there are none).</summary>
    public void Finish(IReadOnlyList<EMaterial> passes, int w, int h, float time)
    {
        var src = _sceneRt;
        int rw = _sceneW, rh = _sceneH;
        for (int i = 0; i < passes.Count - 1; i++)
        {
            GpuResources.EnsureTarget(ref _passRt, ref _passW, ref _passH, rw, rh);
            var dst = src.Id == _sceneRt.Id ? _passRt : _sceneRt;
            R.BeginTextureMode(dst);
            DrawPass(src.Texture, passes[i], rw, rh, time);
            R.EndTextureMode();
            src = dst;
        }
        if (passes.Count > 0) DrawPass(src.Texture, passes[^1], w, h, time);
        else BlitToScreen(src, w, h);
    }

    /// <summary>The scaled world onto the screen: a framebuffer blit where GL has one (software GL's is cheaper than a textured quad).</summary>
    private static void BlitToScreen(in RenderTexture2D rt, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        if (Gl.Blit(rt.Id, rt.Texture.Width, rt.Texture.Height, w, h)) return;
        Rlgl.DisableColorBlend();
        var tex = rt.Texture;
        // Render textures are stored bottom-up: a negative source height flips them.
        R.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void DrawPass(Texture2D tex, EMaterial m, int w, int h, float time)
    {
        var c = m.Color;
        var color = new Vector4(c.R, c.G, c.B, c.A);
        if (m.Effect == ScreenEffect.Underwater && c.A <= 0.001f) color = Vector4.Zero;
        float effect = m.Effect == ScreenEffect.Underwater ? 2f : 1f;
        R.SetShaderValue(_pass, _colorLoc, color, ShaderUniformDataType.Vec4);
        R.SetShaderValue(_pass, _paramsLoc, new Vector2(effect, time), ShaderUniformDataType.Vec2);
        R.BeginShaderMode(_pass);
        R.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        R.EndShaderMode();
    }

    public void Dispose()
    {
        R.UnloadShader(_pass);
        if (_sceneRt.Id != 0) R.UnloadRenderTexture(_sceneRt);
        if (_passRt.Id != 0) R.UnloadRenderTexture(_passRt);
    }
}
