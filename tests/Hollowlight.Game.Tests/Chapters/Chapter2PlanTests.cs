/*
 * Draws the loaded chapter 2 level as an SVG floor plan and checks that its rooms, gates and
 * respawn point 2 are labelled on it. Plan builds the text from the room graph and the level's
 * points, using Dots for the characters' targets. The checks need no file; when the environment
 * variable is set, the SVG is written and Mvg converts that same text to a second format beside
 * it. Mvg reads the SVG with regular expressions, so the way Plan writes its elements and
 * attributes is a contract between the two.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// The plan of chapter 2 drawn from the built level: rooms and doorways from its room graph, the checkpoint gates by
/// index, the respawn points, the jester's and the monster's points. Set HOLLOWLIGHT_PLAN to a file name to write it
/// (docs/levels/chapter2-plan.svg; the PNG beside it is that file through ImageMagick's convert).
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter2PlanTests
{
    /// <summary>
    /// Pixels per metre and pixels of border: a point 10 m east of the westernmost wall is drawn at
    /// x = 20 + 10 * 6 = 80.
    /// </summary>
    private const float Scale = 6f, Margin = 20f;

    [Fact]
    public void The_plan_shows_every_room_gate_and_respawn_point_of_the_level()
    {
        using var l = new Chapter2Level();
        var graph = EngineObject.FindObjectOfType<RoomGraph>()!;
        string svg = Plan(l, graph);
        Assert.All(graph.Rooms, r => Assert.Contains(">" + r.Name + "<", svg));
        // The angle brackets tie the match to a whole label, so gate 1 is not found inside the
        // label of gate 12.
        for (int i = 0; i < l.Points.checkPoint.Count; i++) Assert.Contains(">" + i.ToString(CultureInfo.InvariantCulture) + "<", svg);
        Assert.Contains(">R2<", svg);
        var path = System.Environment.GetEnvironmentVariable("HOLLOWLIGHT_PLAN");
        if (string.IsNullOrEmpty(path)) return;
        File.WriteAllText(path, svg);
        File.WriteAllText(Path.ChangeExtension(path, ".mvg"), Mvg(svg));
    }

    // The same drawing in ImageMagick's own vector format (convert mvg:plan.mvg plan.png): rectangles, circles, text.
    private static string Mvg(string svg)
    {
        var sb = new StringBuilder();
        // Finds the size of the svg element because that comes first in the text and has height
        // directly after width.
        var size = System.Text.RegularExpressions.Regex.Match(svg, "width=\"([0-9.]+)\" height=\"([0-9.]+)\"");
        sb.AppendLine($"viewbox 0 0 {size.Groups[1].Value} {size.Groups[2].Value}");
        sb.AppendLine("font-size 9");
        // Captures the element name, its attributes and the text up to the next tag, which is
        // empty for rectangles and circles.
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(svg, "<(rect|circle|text)([^>]*)>([^<]*)"))
        {
            // Takes the first place where the name is followed by an equals sign and a quote, and
            // the name is not anchored. Asking for width on a room works because Plan writes width
            // before stroke-width; keep that order.
            string A(string name) => System.Text.RegularExpressions.Regex.Match(m.Groups[2].Value, name + "=\"([^\"]*)\"").Groups[1].Value;
            // A missing attribute counts as 0, which puts the background rectangle, written
            // without x and y, at the origin.
            float N(string name) => float.TryParse(A(name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
            string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
            switch (m.Groups[1].Value)
            {
                case "rect":
                    // This format wants two opposite corners where SVG has a corner and a size,
                    // hence the sums.
                    sb.AppendLine($"fill '{A("fill")}' stroke '{(A("stroke").Length > 0 ? A("stroke") : "none")}' rectangle {F(N("x"))},{F(N("y"))} {F(N("x") + N("width"))},{F(N("y") + N("height"))}");
                    break;
                case "circle":
                    // A circle is given by its centre and a point on its rim, so one at 80,50 with
                    // radius 5 becomes 80,50 85,50.
                    sb.AppendLine($"fill '{A("fill")}' stroke none circle {F(N("cx"))},{F(N("cy"))} {F(N("cx") + N("r"))},{F(N("cy"))}");
                    break;
                default:
                    // The text is put between single quotes below, so an apostrophe inside it
                    // would end it early.
                    string text = m.Groups[3].Value.Replace("'", "", StringComparison.Ordinal);
                    string anchor = A("text-anchor") == "middle" ? "text-anchor middle " : "text-anchor start ";
                    sb.AppendLine($"fill '{A("fill")}' stroke none font-size {A("font-size")} {anchor}text {F(N("x"))},{F(N("y"))} '{text}'");
                    break;
            }
        }
        return sb.ToString();
    }

    private static string Plan(Chapter2Level l, RoomGraph graph)
    {
        float minX = graph.Rooms.Min(r => r.Bounds.Min.X), maxX = graph.Rooms.Max(r => r.Bounds.Max.X);
        float minZ = graph.Rooms.Min(r => r.Bounds.Min.Z), maxZ = graph.Rooms.Max(r => r.Bounds.Max.Z);
        float X(float x) => Margin + (x - minX) * Scale;
        // SVG's y grows downwards, so z is measured back from the northern edge; this is also why
        // a room's rectangle starts at its Max.Z.
        float Y(float z) => Margin + (maxZ - z) * Scale; // north up
        var sb = new StringBuilder();
        // The invariant culture keeps the decimal point: a comma would spoil the SVG numbers and
        // the coordinate pairs Mvg writes.
        string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
        // The additional 30 pixels make room at the bottom for the legend, which is drawn 10
        // pixels above the edge.
        float w = (maxX - minX) * Scale + Margin * 2, h = (maxZ - minZ) * Scale + Margin * 2 + 30;
        sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{F(w)}\" height=\"{F(h)}\" font-family=\"sans-serif\">");
        sb.Append($"<rect width=\"{F(w)}\" height=\"{F(h)}\" fill=\"#101216\"/>");
        // SVG paints in document order, so rooms come first and the markers that follow stay
        // visible on top of them.
        foreach (var r in graph.Rooms)
        {
            var b = r.Bounds;
            // Rooms whose floor is more than 1 m up get a bluer fill, to tell them from those at
            // ground level.
            string fill = b.Min.Y > 1f ? "#2a3a4a" : "#232a30";
            sb.Append($"<rect x=\"{F(X(b.Min.X))}\" y=\"{F(Y(b.Max.Z))}\" width=\"{F((b.Max.X - b.Min.X) * Scale)}\" height=\"{F((b.Max.Z - b.Min.Z) * Scale)}\" fill=\"{fill}\" stroke=\"#8fa0b0\" stroke-width=\"1\"/>");
            sb.Append($"<text x=\"{F(X(b.Center.X))}\" y=\"{F(Y(b.Center.Z))}\" fill=\"#c8d0d8\" font-size=\"9\" text-anchor=\"middle\">{r.Name}</text>");
        }
        foreach (var d in graph.Doorways)
            sb.Append($"<circle cx=\"{F(X(d.Center.X))}\" cy=\"{F(Y(d.Center.Z))}\" r=\"2.5\" fill=\"{(d.Blocker is null ? "#5ff0ff" : "#ffb040")}\"/>");
        for (int i = 0; i < l.Points.checkPoint.Count; i++)
        {
            var p = l.Points.checkPoint[i].Transform.Position;
            sb.Append($"<circle cx=\"{F(X(p.X))}\" cy=\"{F(Y(p.Z))}\" r=\"5\" fill=\"#f2d24a\"/>");
            sb.Append($"<text x=\"{F(X(p.X))}\" y=\"{F(Y(p.Z) + 3)}\" fill=\"#101216\" font-size=\"7\" text-anchor=\"middle\">{i}</text>");
        }
        for (int i = 0; i < l.Points.respawnPoint.Count; i++)
        {
            var p = l.Points.respawnPoint[i].Position;
            // Moved back by 5 so that the 10-pixel square is centred on the respawn point.
            sb.Append($"<rect x=\"{F(X(p.X) - 5)}\" y=\"{F(Y(p.Z) - 5)}\" width=\"10\" height=\"10\" fill=\"#9dffa0\"/>");
            sb.Append($"<text x=\"{F(X(p.X) + 8)}\" y=\"{F(Y(p.Z) + 3)}\" fill=\"#9dffa0\" font-size=\"8\">R{i}</text>");
        }
        Dots(sb, l.Chapter.jesterControl!.targetTransforms, "#ff6ad8", "J", X, Y, F);
        Dots(sb, l.Chapter.banbigControl!.targetTransforms, "#ff3020", "M", X, Y, F);
        sb.Append($"<text x=\"{F(Margin)}\" y=\"{F(h - 10)}\" fill=\"#c8d0d8\" font-size=\"10\">Chapter 2. North up, 10 m = {F(10f * Scale)} px. Yellow: gates; green R: respawns; J: jester; M: monster; cyan: doorways; orange: doors.</text>");
        sb.Append("</svg>");
        return sb.ToString();
    }

    /// <summary>
    /// Marks each point with a small dot and its prefix and list index, such as J0, the index tests
    /// use for targetTransforms. The mapping and number format come in as delegates because they
    /// are local to Plan and depend on the level's extent.
    /// </summary>
    private static void Dots(StringBuilder sb, List<Transform> points, string colour, string prefix, Func<float, float> x, Func<float, float> y, Func<float, string> f)
    {
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i].Position;
            sb.Append($"<circle cx=\"{f(x(p.X))}\" cy=\"{f(y(p.Z))}\" r=\"2\" fill=\"{colour}\"/>");
            sb.Append($"<text x=\"{f(x(p.X) + 3)}\" y=\"{f(y(p.Z) - 3)}\" fill=\"{colour}\" font-size=\"7\">{prefix}{i}</text>");
        }
    }
}
