using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

/// <summary>
/// Replays an <see cref="InputScript"/> in unscaled time: each frame, every event whose time has come is written
/// into the input state, in order. The replay clock starts at the first frame this source samples.
/// Used by window tests and walkthroughs; see <see cref="InputScript"/> for the text format.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly InputScript _script;
    private int _next;

    public ScriptedInputSource(InputScript script) => _script = script ?? throw new ArgumentNullException(nameof(script));

    /// <summary>How many bad lines the log names one by one; the rest are counted.</summary>
    public const int NamedErrors = 50;

    /// <summary>Parses <paramref name="text"/>; each bad line is logged with its number and skipped.</summary>
    public static ScriptedInputSource FromText(string? text, ILogger? log = null, string? sourceName = null)
    {
        var script = InputScript.Parse(text, out var errors);
        for (int i = 0; i < errors.Count && i < NamedErrors; i++)
            log?.LogError("Input script {Source}, line {Line}: {Message}", sourceName ?? "(text)", errors[i].Line, Services.LogText.Cut(errors[i].Message, 160));
        if (errors.Count > NamedErrors)
            log?.LogError("Input script {Source}: {More} more bad lines were skipped.", sourceName ?? "(text)", errors.Count - NamedErrors);
        return new ScriptedInputSource(script);
    }

    /// <summary>
    /// Reads and parses a script file; a file that cannot be read (or is not UTF-8 text, or is larger than
    /// <see cref="Services.BoundedFile.InputScriptLimit"/>) is logged and replays nothing.
    /// </summary>
    public static ScriptedInputSource FromFile(string path, ILogger? log = null)
    {
        string text;
        try { text = Services.BoundedFile.ReadAllText(path, Services.BoundedFile.InputScriptLimit, "input script"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            log?.LogError("Input script {Path} cannot be read ({Reason}); nothing will be replayed.", path, ex.Message);
            return new ScriptedInputSource(new InputScript());
        }
        return FromText(text, log, path);
    }

    public InputScript Script => _script;

    /// <summary>Seconds replayed so far.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Every event has been written.</summary>
    public bool IsFinished => _next >= _script.Events.Count;

    /// <summary>The script's <c>quit</c> has come due: the host should end the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Restart()
    {
        Elapsed = 0;
        _next = 0;
        QuitRequested = false;
    }

    public void Sample(InputState state, GameTime time)
    {
        Elapsed += time.UnscaledDeltaTime;
        var events = _script.Events;
        while (_next < events.Count && events[_next].Time <= Elapsed + 1e-6)
        {
            if (events[_next].Kind == InputEventKind.Quit) QuitRequested = true;
            else Apply(state, events[_next]);
            _next++;
        }
    }

    private static void Apply(InputState s, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: s.SetKey((Key)e.Code, true); break;
            case InputEventKind.KeyUp: s.SetKey((Key)e.Code, false); break;
            case InputEventKind.MouseMove: s.MoveMouse(e.Value); break;
            case InputEventKind.MouseDelta: s.AddMouseDelta(e.Value); break;
            case InputEventKind.MouseButtonDown: s.SetMouseButton(e.Code, true); break;
            case InputEventKind.MouseButtonUp: s.SetMouseButton(e.Code, false); break;
            case InputEventKind.Scroll: s.AddScroll(e.Value); break;
            case InputEventKind.PointerDown: s.PointerDown(e.Code, e.Value); break;
            case InputEventKind.PointerMove: s.PointerMove(e.Code, e.Value); break;
            case InputEventKind.PointerUp:
                if (float.IsNaN(e.Value.X)) s.PointerUp(e.Code); else s.PointerUp(e.Code, e.Value);
                break;
            case InputEventKind.PointerCancel: s.PointerCancel(e.Code); break;
        }
    }
}
