using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.UI;

/// <summary>
/// Applies the player's subtitle choices to the conversation panel: shown or hidden (the voice still plays), the
/// text size and the band behind it. Checks one version number per frame; writes only on a change.
/// </summary>
public sealed class SubtitleSettings : Behaviour
{
    /// <summary>Hidden subtitles: the panel's group goes transparent, so its slide-ins and timings run on unchanged.</summary>
    public CanvasGroup? group;
    public Image? band;
    public Text? text;

    private DesktopSettings? _settings;
    private int _applied = int.MinValue;

    protected override void OnEnable()
    {
        _settings = GameEngine.Current.GetService<DesktopSettings>();
        _applied = int.MinValue;
        Apply();
    }

    protected override void LateUpdate()
    {
        _settings ??= GameEngine.Current.GetService<DesktopSettings>();
        Apply();
    }

    private void Apply()
    {
        var s = _settings;
        if (s is null || s.Version == _applied) return;
        _applied = s.Version;
        if (group is { IsDestroyed: false }) group.Alpha = s.Subtitles ? 1f : 0f;
        if (band is { IsDestroyed: false }) band.Color = HudStyle.Band with { W = s.SubtitleBandAlpha };
        if (text is { IsDestroyed: false }) text.FontSize = s.SubtitleFontSize;
    }
}
