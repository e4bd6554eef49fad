using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Game.Tests.Support;

/// <summary>
/// Looks at what the UI draws this frame the way a player would: every line of text and every control that can be
/// pressed must lie inside the screen and, unless its canvas owns the whole screen (the ad overlay), inside the safe
/// area above the banner.
/// </summary>
public static class UiAudit
{
    /// <summary>A little wider than Inter's average advance, so a line that fits here fits on screen.</summary>
    public const float WideAdvance = 0.58f;

    /// <summary>The screen sizes the desktop game is played at: 16:9, 4:3, full HD, 21:9.</summary>
    public static readonly (int Width, int Height)[] Screens = [(1280, 720), (1024, 768), (1920, 1080), (2560, 1080)];

    /// <summary>The bottom inset a shown banner takes at this screen height.</summary>
    public static float BannerPixels(float screenHeight) => Hollowlight.Game.Services.AdOverlay.BannerHeight * screenHeight / 1080f;

    /// <summary>Sets the screen, the text measurer and (when <paramref name="banner"/>) the banner's strip.</summary>
    public static void Screen(GameEngine engine, int width, int height, bool banner)
    {
        var ui = UISystem.Of(engine);
        ui.ScreenSize = new Vector2(width, height);
        ui.TextMeasurer = new FixedAdvanceTextMeasurer(WideAdvance);
        ui.SafeAreaInsets = banner ? new ScreenInsets(0f, 0f, 0f, BannerPixels(height)) : default;
    }

    /// <summary>What a player would find cut off or under the banner, one line each ("path rect").</summary>
    public static List<string> Offenders(GameEngine engine)
    {
        var ui = UISystem.Of(engine);
        var list = new UIDrawList();
        ui.Collect(list);
        var screen = new Rect(0f, 0f, ui.ScreenSize.X, ui.ScreenSize.Y);
        var safe = ui.SafeArea;
        var found = new List<string>();
        foreach (ref readonly var item in list.Items)
        {
            var source = item.Source;
            bool text = item.Kind == UIDrawKind.Text && item.TextLength > 0 && !item.TextSpan.IsWhiteSpace() && item.Color.W > 0.05f;
            bool control = item.Kind == UIDrawKind.Image && source.RaycastTarget && source.GetComponent<Selectable>() is { } s && s.IsInteractable();
            if (!text && !control) continue;
            var canvas = source.RectTransform.RootCanvas;
            var area = canvas is { IgnoreSafeArea: true } ? screen : safe;
            if (!Inside(item.Rect, area)) found.Add($"{PathOf(source.Transform)} {item.Rect} (area {area})");
        }
        return found;
    }

    /// <summary>Fails with every offender listed.</summary>
    public static void AssertClear(GameEngine engine, string what)
    {
        var offenders = Offenders(engine);
        Assert.True(offenders.Count == 0, $"{what}: {offenders.Count} cut off or under the banner:\n" + string.Join("\n", offenders));
    }

    /// <summary>Rects of the visible text lines and pressable controls, by the path of what drew them.</summary>
    public static List<(string Path, Rect Rect, UIDrawKind Kind)> Drawn(GameEngine engine)
    {
        var list = new UIDrawList();
        UISystem.Of(engine).Collect(list);
        var result = new List<(string, Rect, UIDrawKind)>();
        foreach (ref readonly var item in list.Items)
            if (item.Kind == UIDrawKind.Text || item.Source.GetComponent<Selectable>() is not null)
                result.Add((PathOf(item.Source.Transform), item.Rect, item.Kind));
        return result;
    }

    public static bool Inside(Rect r, Rect area) =>
        r.X >= area.X - 0.5f && r.Y >= area.Y - 0.5f && r.XMax <= area.XMax + 0.5f && r.YMax <= area.YMax + 0.5f;

    public static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    public static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (var p = t; p is not null; p = p.Parent) parts.Add(p.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
