/*
 * Collects the timings, allocations and render statistics of measured frames and turns them into
 * the text printed at the end of a bench run. The frame loop calls Add once per measured frame,
 * which writes one slot in each parallel array and advances a shared count. Report and Compare run
 * afterwards and read only the slots below that count. A side-by-side run fills two recorders, one
 * per lighting path, and Compare sets their frame times against each other.
 */
using System.Globalization;
using System.Text;
using Hollowlight.Engine.Raylib;
using Hollowlight.Engine.Rendering;

namespace Hollowlight;

/// <summary>Per-frame figures of a bench run, kept in arrays sized up front so recording them costs nothing.</summary>
internal sealed class BenchRecorder
{
    /// <summary>
    /// The same index in each array means the same frame, and only the first _n entries hold data.
    /// </summary>
    private readonly double[] _frame, _cpu, _own, _driver, _tick, _prepare, _submit, _shadow, _swap, _ui;
    private readonly long[] _alloc;
    private readonly float[] _scale;
    private int _n;
    /// <summary>
    /// Each Add overwrites these, so the report shows the last recorded frame's values, not
    /// averages.
    /// </summary>
    private int _draws, _visible, _culled, _tris, _rooms, _roomCount, _live, _liveWanted, _cacheHits, _bakes;
    private string _path = "live";
    private double _bakeMs;

    public BenchRecorder(int capacity)
    {
        _frame = new double[capacity]; _cpu = new double[capacity]; _own = new double[capacity]; _driver = new double[capacity]; _tick = new double[capacity];
        _prepare = new double[capacity]; _submit = new double[capacity]; _shadow = new double[capacity]; _swap = new double[capacity]; _ui = new double[capacity]; _alloc = new long[capacity]; _scale = new float[capacity];
    }

    /// <summary>
    /// The raw loop passes 0 for tick, prepare and driver time, so there the cpu and own figures
    /// both equal the submit time.
    /// </summary>
    public void Add(double frameMs, double tickMs, double prepareMs, double submitMs, double driverMs, double shadowMs, double swapMs, double uiMs, long allocated, RenderStats stats)
    {
        // Once the arrays are full, further frames are dropped whole, so the last-frame figures
        // below stay in step with the last stored slot.
        if (_n == _frame.Length) return;
        _frame[_n] = frameMs; _tick[_n] = tickMs; _prepare[_n] = prepareMs; _submit[_n] = submitMs;
        // The driver time is taken out of submit and the rest is held at zero or more: tick 1,
        // prepare 2, submit 4.0 and driver 4.3 give an own time of 3, not 2.7.
        _cpu[_n] = tickMs + prepareMs + submitMs; _driver[_n] = driverMs; _own[_n] = tickMs + prepareMs + Math.Max(0, submitMs - driverMs); _shadow[_n] = shadowMs; _swap[_n] = swapMs; _ui[_n] = uiMs;
        _alloc[_n] = allocated; _scale[_n] = stats.RenderScale;
        _draws = stats.DrawCalls; _visible = stats.VisibleRenderers; _culled = stats.CulledRenderers; _tris = stats.Triangles;
        _rooms = stats.VisibleRooms; _roomCount = stats.Rooms; _live = stats.LiveLights; _liveWanted = stats.LiveLightCandidates;
        _cacheHits = stats.BakeCacheHits; _bakes = stats.Bakes; _path = stats.LightingPath; _bakeMs = stats.LastBakeMs;
        _n++;
    }

    public string Report(AppOptions o, ForwardRenderer r) => Report(o, r.RenderScale);

    /// <summary>
    /// The scale passed in is the one in force when the report is made; the minimum beside it comes
    /// from the recorded frames.
    /// </summary>
    public string Report(AppOptions o, float renderScale)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"bench: scene {o.Scene}, {o.Width}x{o.Height}, quality {o.Quality.ToString().ToLowerInvariant()}, lighting {o.Lighting.ToString().ToLowerInvariant()}{(o.Naive ? ", naive path" : "")}{(o.BenchRaw ? ", raw raylib loop" : "")}, {_n} frames after {o.BenchWarmup} warm-up");
        // GameApp logs the report's second line as the bench summary, so this line must stay
        // second.
        sb.AppendLine(inv, $"frame ms: p50 {P(_frame, 50):0.00}  p99 {P(_frame, 99):0.00}  max {P(_frame, 100):0.00}");
        sb.AppendLine(inv, $"render scale: {renderScale:0.00} (min over run {Min(_scale):0.00})");
        sb.AppendLine(inv, $"draw calls: {_draws}  (visible {_visible}, culled {_culled}, triangles {_tris})");
        sb.AppendLine(inv, $"lighting: {_path}  visible rooms {_rooms} of {_roomCount}  visible triangles {_tris}  live lights {_live} (of {_liveWanted} wanting one)  bake-cache hits {_cacheHits}, bakes {_bakes} (last {_bakeMs:0} ms)");
        sb.AppendLine(inv, $"cpu ms (tick + prepare + submit, no swap wait): p50 {P(_cpu, 50):0.00}  p99 {P(_cpu, 99):0.00}  max {P(_cpu, 100):0.00}");
        sb.AppendLine(inv, $"  engine's own (tick + prepare + submit outside GL draw calls): p50 {P(_own, 50):0.00}  p99 {P(_own, 99):0.00}  max {P(_own, 100):0.00};  GL driver inside submit (binning, waiting for its rasteriser): p50 {P(_driver, 50):0.00}  p99 {P(_driver, 99):0.00}");
        sb.AppendLine(inv, $"  tick p50 {P(_tick, 50):0.000}  prepare p50 {P(_prepare, 50):0.000}  submit p50 {P(_submit, 50):0.000} (of which shadow pass {P(_shadow, 50):0.000}, UI {P(_ui, 50):0.000}, UI p99 {P(_ui, 99):0.000})  swap p50 {P(_swap, 50):0.00}");
        long total = 0, max = 0;
        // The first index counts recorded frames from 0, so warm-up is not in it; -1 means no
        // frame has allocated yet.
        int first = -1, frames = 0;
        for (int i = 0; i < _n; i++)
        {
            total += _alloc[i];
            max = Math.Max(max, _alloc[i]);
            if (_alloc[i] > 0) { frames++; if (first < 0) first = i; }
        }
        // With no frames the divisor becomes 1, so the mean prints as 0.0 instead of NaN.
        sb.Append(inv, $"allocated bytes/frame: mean {(double)total / Math.Max(1, _n):0.0}  max {max}  total {total}");
        if (frames > 0) sb.Append(inv, $"  (in {frames} frames, first at measured frame {first})");
        return sb.ToString();
    }

    /// <summary>The side-by-side line: how many times faster the baked path's frames were than the live path's.</summary>
    public static string Compare(BenchRecorder baked, BenchRecorder live)
    {
        var inv = CultureInfo.InvariantCulture;
        double b50 = baked.P(baked._frame, 50), l50 = live.P(live._frame, 50), b99 = baked.P(baked._frame, 99), l99 = live.P(live._frame, 99);
        // Ratios are live over baked, so live 12 ms against baked 4 ms prints 3.00x; the tiny
        // floor prevents division by zero.
        return string.Format(inv, "side by side ({0} + {1} frames, alternating): p50 live {2:0.00} / baked {3:0.00} = {4:0.00}x   p99 live {5:0.00} / baked {6:0.00} = {7:0.00}x",
            baked._n, live._n, l50, b50, l50 / Math.Max(1e-6, b50), l99, b99, l99 / Math.Max(1e-6, b99));
    }

    /// <summary>
    /// Nearest-rank percentile, always a value that was really recorded. With 10 frames, p50 gives
    /// rank 5, index 4, while p99 rounds 9.9 up to rank 10, index 9, the same as the maximum.
    /// </summary>
    private double P(double[] src, int pct)
    {
        if (_n == 0) return 0;
        // Sorting a copy keeps the arrays lined up by frame, and cutting it at _n keeps the unused
        // zeros from pulling the result down.
        var copy = src.AsSpan(0, _n).ToArray();
        Array.Sort(copy);
        int idx = Math.Clamp((int)Math.Ceiling(pct / 100.0 * _n) - 1, 0, _n - 1);
        return copy[idx];
    }

    private float Min(float[] src)
    {
        float m = float.MaxValue;
        for (int i = 0; i < _n; i++) m = Math.Min(m, src[i]);
        // An empty run reports 0 rather than the float.MaxValue the search starts from.
        return _n == 0 ? 0 : m;
    }
}
