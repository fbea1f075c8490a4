using System.Numerics;
using Ambulans.Engine;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// The sky as a grid of vertex-coloured triangles: the gradient by each vertex's view-ray height and
/// the sun's wide glow, then a small bright sun disc. Per-pixel sky shading costs a full-screen pass
/// that software GL cannot afford. Drawn after the opaque world at the far depth (where 2D draws
/// sit), so only pixels the world left empty are filled; cells that would only repeat the fog colour
/// the view was cleared with are left out.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private Shader _flat;
    private bool _flatLoaded;

    private const int SkyCols = 16, SkyRows = 24;
    private readonly RColor[] _colors = new RColor[(SkyCols + 1) * (SkyRows + 1)];
    private readonly bool[] _plain = new bool[(SkyCols + 1) * (SkyRows + 1)];

    private void LoadFlat()
    {
        if (_flatLoaded) return;
        _flatLoaded = true;
        _flat = R.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.ColorFragment);
        if (_flat.Id == Rlgl.GetShaderIdDefault()) _flat = default;
    }

    /// <summary>
    /// One empty triangle drawn the way the sky is, so software GL builds the sky's pixel code under the
    /// loading screen rather than in the first frame that shows the world.
    /// </summary>
    public void Warm()
    {
        LoadFlat();
        if (_flat.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        R.BeginShaderMode(_flat);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(0, 0, 0, 255);
        Rlgl.Vertex2f(0, 0); Rlgl.Vertex2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        R.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Draws the sky of a perspective view in its 2D projection (the caller restores the 3D one).</summary>
    public void Draw(in RenderEnvironment env, in RenderView v)
    {
        Vector3 right = v.Right, up = v.Up, fwd = v.Forward;
        int w = v.Width, h = v.Height;
        float tanY = MathF.Tan(v.Camera.FieldOfView * Mathf.Deg2Rad * 0.5f), tanX = tanY * v.Aspect;
        var top = Rl.Rgb(env.SkyTop); var hor = Rl.Rgb(env.SkyHorizon); var ground = Rl.Rgb(env.FogColor);
        var sunDir = env.ToSun; var sunCol = env.SunColor;
        for (int r = 0; r <= SkyRows; r++)
        {
            float ny = 1f - 2f * r / SkyRows;
            for (int c = 0; c <= SkyCols; c++)
            {
                float nx = 2f * c / SkyCols - 1f;
                var ray = Vector3.Normalize(fwd + right * (nx * tanX) + up * (ny * tanY));
                float hgt = ray.Y;
                Vector3 col = hgt >= 0 ? Vector3.Lerp(hor, top, MathF.Pow(MathF.Min(hgt, 1f), 0.55f)) : Vector3.Lerp(hor, ground, MathF.Min(-hgt * 6f, 1f));
                float sd = MathF.Max(Vector3.Dot(ray, sunDir), 0f);
                col += sunCol * (MathF.Pow(sd, 24f) * 0.22f + MathF.Pow(sd, 4f) * 0.06f);
                int k = r * (SkyCols + 1) + c;
                _colors[k] = new RColor((byte)Math.Clamp(col.X * 255f, 0, 255), (byte)Math.Clamp(col.Y * 255f, 0, 255), (byte)Math.Clamp(col.Z * 255f, 0, 255), (byte)255);
                _plain[k] = hgt <= -1f / 6f && sd < 0.25f;
            }
        }
        // Tested against the world's depth, never written.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        LoadFlat();
        bool flat = _flat.Id != 0;
        if (flat) R.BeginShaderMode(_flat);
        Rlgl.CheckRenderBatchLimit(SkyRows * SkyCols * 6);
        Rlgl.Begin(DrawMode.Triangles);
        float cw = w / (float)SkyCols, rh = h / (float)SkyRows;
        for (int r = 0; r < SkyRows; r++)
            for (int c = 0; c < SkyCols; c++)
            {
                int i0 = r * (SkyCols + 1) + c, i1 = i0 + 1, i2 = i0 + SkyCols + 1, i3 = i2 + 1;
                if (_plain[i0] && _plain[i1] && _plain[i2] && _plain[i3]) continue;
                float x0 = c * cw, x1 = x0 + cw, y0 = r * rh, y1 = y0 + rh;
                Vertex(i0, x0, y0); Vertex(i2, x0, y1); Vertex(i3, x1, y1);
                Vertex(i0, x0, y0); Vertex(i3, x1, y1); Vertex(i1, x1, y0);
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (flat) R.EndShaderMode();
        Rlgl.EnableColorBlend();
        // The sun itself, where it is in front of the camera.
        float fz = Vector3.Dot(sunDir, fwd);
        if (fz > 0.05f)
        {
            float sx = Vector3.Dot(sunDir, right) / (fz * tanX), sy = Vector3.Dot(sunDir, up) / (fz * tanY);
            if (MathF.Abs(sx) < 1.3f && MathF.Abs(sy) < 1.3f)
            {
                var p = new Vector2((sx + 1f) * 0.5f * w, (1f - sy) * 0.5f * h);
                float px = h / (2f * tanY) * 0.035f;
                R.DrawCircleGradient((int)p.X, (int)p.Y, px * 3.2f, new RColor(255, 250, 225, 90), new RColor(255, 245, 220, 0));
                // Each flush puts the next 2D draw back at the far depth.
                Rlgl.DrawRenderBatchActive();
                R.DrawCircleV(p, px, new RColor(255, 252, 238, 255));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Vertex(int i, float x, float y)
    {
        var c = _colors[i];
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }

    public void Dispose()
    {
        if (_flat.Id != 0) R.UnloadShader(_flat);
    }
}
