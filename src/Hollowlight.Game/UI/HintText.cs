using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.UI;

/// <summary>
/// A hint's line in two wordings: one for touch play, one for keyboard and mouse play (the HUD's key labels tell
/// which is in use). <c>{Action}</c> in the keyboard wording is replaced by that action's key label.
/// </summary>
public sealed class HintText : Behaviour
{
    public Text? text;
    public string touch = string.Empty;
    public string keys = string.Empty;

    private KeyLabels? _labels;
    private int _shown = -1;
    private int _mapVersion = -1;

    protected override void OnEnable()
    {
        _labels ??= GetComponentInParent<KeyLabels>();
        _shown = -1;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (text is null || text.IsDestroyed) return;
        int shown = _labels is { Shown: true } ? 1 : 0;
        var map = InputSystem.Of(GameEngine.Current).Map;
        if (shown == _shown && map.Version == _mapVersion) return;
        _shown = shown;
        _mapVersion = map.Version;
        text.Value = shown == 1 ? Fill(keys, map) : touch;
    }

    /// <summary>Writes the line again on the next frame (after a wording changed).</summary>
    public void Refresh() => _shown = -1;

    /// <summary><paramref name="template"/> with every <c>{Action}</c> replaced by the action's key label.</summary>
    public static string Fill(string template, InputMap map)
    {
        int open = template.IndexOf('{');
        if (open < 0) return template;
        var sb = new System.Text.StringBuilder(template.Length + 16);
        int at = 0;
        while (open >= 0)
        {
            int close = template.IndexOf('}', open + 1);
            if (close < 0) break;
            sb.Append(template, at, open - at);
            string label = map.GetLabel(template.Substring(open + 1, close - open - 1));
            sb.Append(label.Length > 0 ? label : "?");
            at = close + 1;
            open = template.IndexOf('{', at);
        }
        sb.Append(template, at, template.Length - at);
        return sb.ToString();
    }
}
