/*
 * Formats the renderer's counters into one fixed character array and draws them as lines over a
 * dark box at the window's bottom left. Render calls DrawStats after the UI canvases and before
 * the buffer swap, so the panel lies on top of both view and UI. Put, Num and Dec append through a
 * shared cursor n, and the finished text is then split at its newlines.
 */
using System.Numerics;
using Hollowlight.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Hollowlight.Engine.Raylib;

// F3 shows what --bench reports, over the game: the lighting path, the rooms the walk found, the triangles and draws,
// the live lights the frame kept, the bake cache, the frame time and the render scale. Written into a reused
// character buffer, so showing it allocates nothing.
public sealed unsafe partial class ForwardRenderer
{
    private readonly char[] _statsText = new char[512];
    private bool _showStats;

    /// <summary>Whether the render statistics panel (F3) is showing.</summary>
    public bool ShowStats { get => _showStats; set => _showStats = value; }

    private void DrawStats(RenderWorld world)
    {
        // Read before the early return, or a hidden panel could not be switched on again.
        if (Hollowlight.Engine.Input.GetKeyDown(Key.F3)) _showStats = !_showStats;
        if (!_showStats) return;
        var s = world.Stats;
        int n = 0;
        var buf = _statsText.AsSpan();
        Put(ref n, buf, "lighting "); Put(ref n, buf, s.LightingPath);
        Put(ref n, buf, "   rooms "); Num(ref n, buf, s.VisibleRooms); Put(ref n, buf, " of "); Num(ref n, buf, s.Rooms);
        Put(ref n, buf, "\ntriangles "); Num(ref n, buf, s.Triangles); Put(ref n, buf, "   draws "); Num(ref n, buf, s.DrawCalls);
        Put(ref n, buf, "   renderers "); Num(ref n, buf, s.VisibleRenderers); Put(ref n, buf, " (culled "); Num(ref n, buf, s.CulledRenderers); Put(ref n, buf, ")");
        Put(ref n, buf, "\nlive lights "); Num(ref n, buf, s.LiveLights); Put(ref n, buf, " of "); Num(ref n, buf, s.LiveLightCandidates);
        Put(ref n, buf, "   bake-cache hits "); Num(ref n, buf, s.BakeCacheHits); Put(ref n, buf, ", bakes "); Num(ref n, buf, s.Bakes);
        Put(ref n, buf, " ("); Num(ref n, buf, (int)s.LastBakeMs); Put(ref n, buf, " ms)");
        // Render sets these times after this call, so they describe the previous frame; the scale
        // is the current one.
        Put(ref n, buf, "\nframe "); Dec(ref n, buf, LastFrameMs); Put(ref n, buf, " ms   scale "); Dec(ref n, buf, _scale.Scale);
        Put(ref n, buf, "   cpu "); Dec(ref n, buf, LastPrepareMs + LastSubmitMs); Put(ref n, buf, " ms");

        const float size = 15f, lineH = size * 1.25f;
        int lines = 1;
        for (int i = 0; i < n; i++) if (buf[i] == '\n') lines++;
        // Four lines of 18.75 take 75 pixels, so y is the screen height minus 87 and the box ends
        // 6 pixels above the bottom edge.
        float x = 12f, y = Raylib_cs.Raylib.GetScreenHeight() - 12f - lines * lineH;
        Raylib_cs.Raylib.DrawRectangle((int)x - 8, (int)y - 6, 560, (int)(lines * lineH) + 12, new RlColor(0, 0, 0, 170));
        int start = 0;
        // Runs one step past the text to draw the last line, which has no newline; testing i < n
        // first keeps buf[n] unread.
        for (int i = 0; i <= n; i++)
        {
            if (i < n && buf[i] != '\n') continue;
            _fonts.Draw(buf[start..i], new Vector2(x, y), size, new RlColor(210, 235, 255, 255));
            y += lineH;
            start = i + 1;
        }
        _drawCalls++;
    }

    private static void Put(ref int n, Span<char> buf, string text)
    {
        // Clips text to the room left: with 510 of 512 used, two characters go in.
        int k = Math.Min(text.Length, buf.Length - n);
        text.AsSpan(0, k).CopyTo(buf[n..]);
        n += k;
    }

    private static void Num(ref int n, Span<char> buf, int value)
    {
        // A number that does not fit is dropped whole and n stays put.
        if (value.TryFormat(buf[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture)) n += w;
    }

    private static void Dec(ref int n, Span<char> buf, double value)
    {
        if (value.TryFormat(buf[n..], out int w, "0.00", System.Globalization.CultureInfo.InvariantCulture)) n += w;
    }
}
