using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The end of the game as the last chapter shows it: the completion screen over the rising lift says the player is
/// out of the dark (not that a next wing waits), and the end-of-game panel grows into the ending: a closing text
/// beside the credits (the makers, the typeface's and the voices' licences, the libraries), above its main-menu
/// button. The texts come from the chapter's "Ending3" table in the language chosen when they show.
/// </summary>
public sealed class Chapter3Ending : Behaviour
{
    public const string Table = "Ending3";

    public const string RiseTitle = "END_RISE", RiseSubtitle = "END_RISE_SUB", Title = "END_TITLE", Text = "END_TEXT",
        CreditsTitle = "END_CREDITS", Team = "END_TEAM", Made = "END_MADE", Thanks = "END_THANKS";

    /// <summary>Every key of the ending's table.</summary>
    public static readonly string[] Keys = [RiseTitle, RiseSubtitle, Title, Text, CreditsTitle, Team, Made, Thanks];

    /// <summary>What the game is made with, as the README credits it (names and licences are not translated).</summary>
    public static readonly string[] Credits =
    [
        "Inter typeface - The Inter Project Authors - SIL Open Font License 1.1",
        "Voices spoken by espeak-ng (GPL-3.0), flite (Carnegie Mellon University) and festival with the CMU US SLT HTS voice",
        "Physics: Jitter2 (MIT)",
        "Window, drawing and sound: raylib and Raylib-cs (zlib)",
        "Ogg Vorbis decoding: NVorbis (MIT)",
        "Logs: Serilog (Apache-2.0); command line: System.CommandLine (MIT); .NET (MIT)",
    ];

    /// <summary>The ending panel's card in the HUD's 1920 x 1080 layout.</summary>
    public static readonly Vector2 CardSize = new(1560f, 900f);

    public global::Hollowlight.Engine.UI.Text? riseTitle, riseSubtitle, title, body, creditsTitle, credits;

    private static readonly TableReference s_table = new(Table);

    /// <summary>Turns the HUD's completion screen and end panel into the game's ending; returns the component on the end panel.</summary>
    public static Chapter3Ending Install(Hud hud)
    {
        var panel = hud.EndPanel;
        var ending = panel.AddComponent<Chapter3Ending>();
        var screen = hud.CompleteScreen.Transform;
        ending.riseTitle = screen.Find("Title")?.GameObject.GetComponent<global::Hollowlight.Engine.UI.Text>();
        ending.riseSubtitle = screen.Find("Subtitle")?.GameObject.GetComponent<global::Hollowlight.Engine.UI.Text>();
        // Lighter than the usual screen, so the lift is seen climbing behind the words.
        if (screen.Find("Backdrop")?.GameObject.GetComponent<Image>() is { } backdrop) backdrop.Color = backdrop.Color with { W = MathF.Min(backdrop.Color.W, 0.45f) };

        var card = panel.Transform.Find("Card");
        if (card is null) return ending;
        RectTransform.Of(card.GameObject).SizeDelta = CardSize;
        ending.title = card.Find("Title")?.GameObject.GetComponent<global::Hollowlight.Engine.UI.Text>();
        if (ending.title is not null) RectTransform.Of(ending.title.GameObject).SizeDelta = new Vector2(CardSize.X - 96f, 90f);
        ending.body = card.Find("Body")?.GameObject.GetComponent<global::Hollowlight.Engine.UI.Text>();
        if (ending.body is not null)
        {
            // The closing text in the left half, under the title.
            var rect = RectTransform.Of(ending.body.GameObject);
            rect.Stretch();
            rect.OffsetMin = new Vector2(72f, 200f);
            rect.OffsetMax = new Vector2(-CardSize.X * 0.5f - 24f, -170f);
            ending.body.Alignment = TextAnchor.UpperLeft;
            ending.body.Wrap = true;
            ending.body.LineSpacing = 1.15f;
        }
        ending.creditsTitle = Label(card, "CreditsTitle", 40f, HudStyle.DisplayFont, HudStyle.Accent, new Vector2(CardSize.X * 0.5f + 24f, 170f), new Vector2(72f, 0f), 56f);
        ending.credits = Label(card, "Credits", 24f, HudStyle.TextFont, HudStyle.DimTextColor, new Vector2(CardSize.X * 0.5f + 24f, 236f), new Vector2(72f, 200f), 0f);
        ending.credits.LineSpacing = 1.2f;
        return ending;
    }

    /// <summary>The completion screen's words, when the lift starts to climb (step 24).</summary>
    public void ShowRise()
    {
        Set(riseTitle, RiseTitle);
        Set(riseSubtitle, RiseSubtitle);
    }

    protected override void OnEnable()
    {
        // The completion screen's words stay under the translucent card: they go, the ending has its own.
        if (riseTitle is not null) riseTitle.Value = string.Empty;
        if (riseSubtitle is not null) riseSubtitle.Value = string.Empty;
        Set(title, Title);
        string thanks = LocalizedText.TryGet(s_table, Thanks, out var th) ? th : string.Empty;
        if (body is not null && LocalizedText.TryGet(s_table, Text, out var closing)) body.Value = closing + "\n\n\n" + thanks;
        Set(creditsTitle, CreditsTitle);
        if (credits is null) return;
        string team = LocalizedText.TryGet(s_table, Team, out var t) ? t : string.Empty;
        string made = LocalizedText.TryGet(s_table, Made, out var m) ? m : string.Empty;
        credits.Value = team + "\n\n" + string.Join("\n", Credits) + "\n\n" + made;
    }

    private static void Set(global::Hollowlight.Engine.UI.Text? text, string key)
    {
        if (text is not null && LocalizedText.TryGet(s_table, key, out var value)) text.Value = value;
    }

    // A text in the card's right column: from its left offset and top offset, stretched to the card's right (and,
    // with no height, down to the bottom offset).
    private static global::Hollowlight.Engine.UI.Text Label(Transform card, string name, float size, string font, Vector4 colour, Vector2 leftTop, Vector2 rightBottom, float height)
    {
        var go = new GameObject(name, card);
        var rect = RectTransform.Of(go);
        rect.Stretch();
        rect.OffsetMin = new Vector2(leftTop.X, height > 0f ? 0f : rightBottom.Y);
        rect.OffsetMax = new Vector2(-rightBottom.X, -leftTop.Y);
        if (height > 0f)
        {
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.OffsetMin = new Vector2(leftTop.X, -leftTop.Y - height);
            rect.OffsetMax = new Vector2(-rightBottom.X, -leftTop.Y);
        }
        var text = go.AddComponent<global::Hollowlight.Engine.UI.Text>();
        text.FontSize = size;
        text.Font = font;
        text.Color = colour;
        text.Alignment = TextAnchor.UpperLeft;
        text.Wrap = true;
        text.Effects = TextEffects.Shadow;
        text.EffectColor = HudStyle.ShadowColor;
        text.EffectDistance = HudStyle.ShadowDistance;
        return text;
    }
}
