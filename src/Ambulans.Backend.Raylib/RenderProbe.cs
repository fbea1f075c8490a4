using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// The benchmarks' view into the window renderer: switches that make frames slower to measure them
/// (waiting for the GPU at each phase, leaving the UI out) and the figures gathered meanwhile. Play
/// never sets any of it.
/// </summary>
public sealed class RenderProbe
{
    /// <summary>Finish the GPU's work at each phase's end (and after the world and the UI) so its cost can be read.</summary>
    public bool Sync;
    /// <summary>False leaves the UI out, to show what it costs.</summary>
    public bool DrawUi = true;
    /// <summary>False draws cached UI panels as plain textured quads rather than by texel fetch (to compare the two).</summary>
    public bool FetchPanels = true;
    /// <summary>
    /// Seconds per phase since the last reset, with <see cref="Sync"/>: sky, gather, shadow map, opaque,
    /// blobs, transparent, screen blit, the opaque pass's submission on this thread, texture cameras.
    /// </summary>
    public readonly double[] PhaseSeconds = new double[9];
    /// <summary>Seconds spent drawing the world and the UI since the last reset.</summary>
    public double WorldSeconds, UiSeconds;
    /// <summary>Set, it is told each opaque batch of the next screen view (what, how many, triangles drawn), then cleared.</summary>
    public Action<string>? ReportBatches;

    private double _phaseStart;

    /// <summary>Ends a phase (index -1: starts timing without charging anyone).</summary>
    internal void Phase(int index)
    {
        if (!Sync) return;
        Rlgl.DrawRenderBatchActive();
        if (index == 3) PhaseSeconds[7] += R.GetTime() - _phaseStart;
        Gl.Finish();
        double now = R.GetTime();
        if (index >= 0) PhaseSeconds[index] += now - _phaseStart;
        _phaseStart = now;
    }

    /// <summary>With <see cref="Sync"/>: waits for the GPU, so what was just drawn is charged to it.</summary>
    internal void Finish()
    {
        if (!Sync) return;
        Rlgl.DrawRenderBatchActive();
        Gl.Finish();
    }

    public void Reset()
    {
        Array.Clear(PhaseSeconds);
        WorldSeconds = UiSeconds = 0;
    }
}
