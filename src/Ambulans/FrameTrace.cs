/*
 * Measures each frame of a running game and writes one table row per frame, with the log lines of
 * the run in a second file. Launch.RunIn installs the object as the engine's phase listener and as
 * a log sink, then calls Write with a path once the loop has ended. During a frame, End charges
 * the time since the previous mark to a phase; FrameDone stores the row, with counters as
 * differences from the last Baseline, and starts the next frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text;
using Ambulans.Engine;

namespace Ambulans;

/// <summary>
/// A diagnostic run's record of every frame: the time spent in each part of it, the collections and
/// their pauses, what was allocated and compiled meanwhile, the GPU meshes held, what was drawn, whether a loading
/// screen was up. Kept in arrays made once, so recording allocates nothing; written as a tab-separated
/// table when the run ends. Turned on by AMBULANS_FRAME_TRACE=FILE; play never sets it.
/// </summary>
internal sealed class FrameTrace : IFramePhases, ILogSink
{
    public const string Variable = "AMBULANS_FRAME_TRACE";
    /// <summary>
    /// Correct only while Host has the highest value in FramePhase: a phase above it would index
    /// past _phase.
    /// </summary>
    private const int Phases = (int)FramePhase.Host + 1;
    /// <summary>
    /// 262144 frames, about 73 minutes at 60 frames a second.
    /// </summary>
    private const int Capacity = 1 << 18;
    // Per frame: the phases, then the extra columns below.
    private const int Extra = 17;
    private const int Stride = Phases + Extra;
    /// <summary>
    /// Names are matched by position to the offsets o + 0 to o + 16 in FrameDone, so a new column
    /// needs a name, an offset and a larger Extra.
    /// </summary>
    private static readonly string[] ExtraNames =
        ["total_ms", "t_s", "fixed_steps", "gc0", "gc1", "gc2", "gc_pause_ms", "alloc_kb", "jit_methods", "jit_ms", "gpu_meshes", "loading", "scene", "draws", "drawn", "triangles_k", "texture_views"];

    /// <summary>
    /// One flat array: frame f starts at f * Stride, phases first.
    /// </summary>
    private readonly float[] _rows = new float[Capacity * Stride];
    private readonly double[] _phase = new double[Phases];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Func<bool> _loading;
    private readonly Func<int> _gpuMeshes;
    private readonly Func<Scene> _scene;
    private readonly Func<(int Draws, int Drawn, long Triangles, int TextureViews)> _drawn;
    /// <summary>
    /// Clock ticks of the latest mark and of the frame's start.
    /// </summary>
    private long _last, _frameStart;
    private int _frames, _steps, _g0, _g1, _g2, _sceneCount;
    private long _alloc, _jitMethods;
    private TimeSpan _pause, _jit;
    private Scene? _lastScene;
    // Log lines with the frame they were said in: what the game was doing when a frame was slow.
    private readonly List<(int Frame, string Line)> _said = new();

    public FrameTrace(Func<bool> loading, Func<int> gpuMeshes, Func<Scene> scene, Func<(int Draws, int Drawn, long Triangles, int TextureViews)> drawn)
    {
        _drawn = drawn;
        _loading = loading;
        _gpuMeshes = gpuMeshes;
        _scene = scene;
        // Taken last, so that the first row leaves out collections and compilation from the
        // start-up.
        Baseline();
        _last = _frameStart = _clock.ElapsedTicks;
    }

    public int Frames => _frames;

    public void Write(in LogEntry entry)
    {
        // _frames counts finished frames, so it is also the index of the one in progress and
        // matches the table's first column. The lock keeps writers on different threads, and the
        // final reading, apart.
        lock (_said) _said.Add((_frames, entry.Message));
    }

    /// <summary>
    /// The collection, pause and allocation totals cover the whole process, but true limits the two
    /// JIT figures to the calling thread. Their differences mean something only when this runs on
    /// the same thread each time.
    /// </summary>
    private void Baseline()
    {
        _g0 = GC.CollectionCount(0); _g1 = GC.CollectionCount(1); _g2 = GC.CollectionCount(2);
        _pause = GC.GetTotalPauseDuration();
        _alloc = GC.GetTotalAllocatedBytes(false);
        _jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(true);
        _jit = System.Runtime.JitInfo.GetCompilationTime(true);
    }

    public void End(FramePhase phase)
    {
        long now = _clock.ElapsedTicks;
        // Added, not assigned, because a phase can end several times in one frame: two physics
        // steps of 2 ms give 4 ms and a step count of 2.
        _phase[(int)phase] += (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
        if (phase == FramePhase.Physics) _steps++;
    }

    public void FrameDone()
    {
        long now = _clock.ElapsedTicks;
        // Once the table is full, rows are no longer stored, but the resets below still run.
        if (_frames < Capacity)
        {
            int o = _frames * Stride;
            for (int i = 0; i < Phases; i++) _rows[o + i] = (float)_phase[i];
            o += Phases;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var pause = GC.GetTotalPauseDuration();
            long alloc = GC.GetTotalAllocatedBytes(false);
            long jm = System.Runtime.JitInfo.GetCompiledMethodCount(true);
            var jt = System.Runtime.JitInfo.GetCompilationTime(true);
            var scene = _scene();
            // Numbers the scenes in the order they appear, so a change in this column marks a
            // switch.
            if (scene != _lastScene) { _lastScene = scene; _sceneCount++; }
            // Includes time after the last End, so the phases can add up to less than this total.
            _rows[o + 0] = (float)((now - _frameStart) * 1000.0 / Stopwatch.Frequency);
            _rows[o + 1] = (float)(now / (double)Stopwatch.Frequency);
            _rows[o + 2] = _steps;
            // A collection of an older generation also counts for the younger ones: one full
            // collection adds 1 to all three columns.
            _rows[o + 3] = g0 - _g0; _rows[o + 4] = g1 - _g1; _rows[o + 5] = g2 - _g2;
            _rows[o + 6] = (float)(pause - _pause).TotalMilliseconds;
            _rows[o + 7] = (alloc - _alloc) / 1024f;
            _rows[o + 8] = jm - _jitMethods;
            _rows[o + 9] = (float)(jt - _jit).TotalMilliseconds;
            _rows[o + 10] = _gpuMeshes();
            _rows[o + 11] = _loading() ? 1 : 0;
            _rows[o + 12] = _sceneCount;
            var (draws, drawnRenderers, triangles, textureViews) = _drawn();
            _rows[o + 13] = draws;
            _rows[o + 14] = drawnRenderers;
            _rows[o + 15] = triangles / 1000f;
            _rows[o + 16] = textureViews;
            _frames++;
        }
        Array.Clear(_phase);
        _steps = 0;
        // Reads the counters afresh, so the cost of recording this row is not charged to the next
        // frame.
        Baseline();
        _frameStart = _last = _clock.ElapsedTicks;
    }

    /// <summary>The table: a header line, then one line a frame.</summary>
    public void Write(string path)
    {
        var sb = new StringBuilder();
        sb.Append("frame");
        for (int i = 0; i < Phases; i++) sb.Append('\t').Append(((FramePhase)i).ToString().ToLowerInvariant());
        foreach (var n in ExtraNames) sb.Append('\t').Append(n);
        sb.Append('\n');
        // This line stands second, after the header, and is not a frame; a reader of the table has
        // to skip it.
        sb.Append("# gc mode: ").Append(GCSettings.IsServerGC ? "server" : "workstation").Append(", latency ").Append(GCSettings.LatencyMode).Append('\n');
        for (int f = 0; f < _frames; f++)
        {
            sb.Append(f.ToString(CultureInfo.InvariantCulture));
            for (int i = 0; i < Stride; i++) sb.Append('\t').Append(_rows[f * Stride + i].ToString("0.###", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        File.WriteAllText(path, sb.ToString());
        sb.Clear();
        // The second file pairs each message with its frame number, to be looked up in the table.
        lock (_said) foreach (var (frame, line) in _said) sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(line).Append('\n');
        File.WriteAllText(path + ".log", sb.ToString());
    }
}
