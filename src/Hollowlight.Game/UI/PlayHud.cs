using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>The HUD's pieces for the play options, by role (<see cref="Hud.Play"/>).</summary>
public sealed class PlayHudParts
{
    public ScreenFade Fade { get; internal set; } = null!;
    public StoryRevive Story { get; internal set; } = null!;
    public HorizonLock HorizonLock { get; internal set; } = null!;
    public HintTiers Tiers { get; internal set; } = null!;
    public HintTierView HintCardTiers { get; internal set; } = null!;
    public HintTierView PauseTiers { get; internal set; } = null!;
    public Button HintCardTierButton { get; internal set; } = null!;
    public Button PauseHintButton { get; internal set; } = null!;
    public Button PauseJournalButton { get; internal set; } = null!;
    public Journal Journal { get; internal set; } = null!;
    public JournalPage JournalPage { get; internal set; } = null!;
    public Button JournalCloseButton { get; internal set; } = null!;
}

/// <summary>
/// Adds the play options to a built HUD: the black veil under the cards (story mode, fewer scares), the story-mode
/// revive, the horizon lock, the free hint tiers on the hint card and the pause card, and the journal with its page
/// and the pause card's Journal button. Every piece stays idle while its option is off.
/// </summary>
internal static class PlayHud
{
    /// <summary>
    /// The pause card: Resume and Main menu at the foot, Journal and Settings over them, and while the free hints
    /// are on the card grows to hold the hint button in a row of its own and the tiers' text above it.
    /// </summary>
    public static readonly Vector2 PauseCardSize = new(1000f, 800f);
    public static readonly Vector2 PauseCardCompactSize = new(1000f, 480f);
    public static readonly float PauseRowY = HudLayout.CardButtonY + 2f * (HudLayout.CardButtonSize.Y + 28f);
    public static readonly float PauseSecondRowY = HudLayout.CardButtonY + HudLayout.CardButtonSize.Y + 28f;
    public static readonly Vector2 RowButtonSize = new(300f, 88f);
    public static readonly Vector2 TierButtonSize = new(420f, 76f);

    /// <summary>How much taller the hint card stands while the tiers show.</summary>
    public const float HintCardGrowth = 170f;
    public static readonly Vector2 JournalCardSize = new(1380f, 920f);

    public static PlayHudParts Build(Hud hud)
    {
        var parts = new PlayHudParts();
        var root = hud.Root.Transform;
        var ui = hud.Manager;

        // The veil lies over the world and the controls, under every card.
        var fadeGo = Node("PlayFade", root);
        RectTransform.Of(fadeGo).Stretch();
        var black = fadeGo.AddComponent<Image>();
        black.Color = new Vector4(0f, 0f, 0f, 1f);
        var group = fadeGo.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        fadeGo.Transform.SetSiblingIndex(hud.PopUp.Transform.GetSiblingIndex());
        parts.Fade = fadeGo.AddComponent<ScreenFade>();
        parts.Fade.group = group;

        parts.Story = hud.Root.AddComponent<StoryRevive>();
        parts.Story.fade = parts.Fade;
        parts.HorizonLock = hud.Root.AddComponent<HorizonLock>();

        BuildTiers(hud, parts);
        BuildJournal(hud, parts, ui);
        BuildPauseRow(hud, parts, ui);
        return parts;
    }

    private static void BuildTiers(Hud hud, PlayHudParts parts)
    {
        var tiers = hud.PopUp.GameObject.AddComponent<HintTiers>();
        tiers.popUp = hud.PopUp;
        parts.Tiers = tiers;

        // On the hint card: the button above the card's two, the offer text making room for it.
        var panel = hud.PopUp.popUpObj!;
        var card = panel.Transform.Find("Card")!;
        var button = CardButton(hud, card, "FreeHintButton", string.Empty, InputActions.Hint, new Vector2(0f, HudLayout.CardButtonY + HudLayout.CardButtonSize.Y + 14f), TierButtonSize, primary: false);
        button.GameObject.SetActive(false);
        var view = panel.AddComponent<HintTierView>();
        view.tiers = tiers;
        view.button = button;
        view.buttonLabel = LabelOf(button);
        view.body = hud.PopUp.title;
        view.onHintCard = true;
        view.bodyBottom = HudLayout.CardButtonY + HudLayout.CardButtonSize.Y + 24f;
        view.bodyBottomWithButton = view.bodyBottom + TierButtonSize.Y + 22f;
        view.card = RectTransform.Of(card.GameObject);
        view.cardSize = HudLayout.WideCardSize;
        view.cardSizeWithTiers = HudLayout.WideCardSize + new Vector2(0f, HintCardGrowth);
        if (panel.GetComponent<PopUpLayout>() is { } layout)
        {
            layout.tiers = view;
            layout.cardSize = view.cardSize;
            layout.cardSizeWithTiers = view.cardSizeWithTiers;
            layout.pictureSpace = layout.topWithPicture - layout.topWithoutPicture;
        }
        view.keys = KeysLine(card);
        view.keysWithTier = "      " + UiText.Get("KeyFreeHint", "{Hint} free hint");
        button.OnClick.AddListener(hud.Manager.PlaySound);
        button.OnClick.AddListener(view.Ask);
        parts.HintCardTiers = view;
        parts.HintCardTierButton = button;
    }

    private static void BuildPauseRow(Hud hud, PlayHudParts parts, UIManager ui)
    {
        var panel = hud.PausePanel.GameObject;
        var card = panel.Transform.Find("Card")!;
        RectTransform.Of(card.GameObject).SizeDelta = PauseCardCompactSize;

        // The journal beside Settings over Resume and Main menu; the free hint's button on a row above, while the
        // free hints are on.
        parts.PauseJournalButton = CardButton(hud, card, "JournalButton", PlayTexts.JournalButton.English, InputActions.Journal, new Vector2(-190f, PauseSecondRowY), HudLayout.CardButtonSize, primary: false);
        parts.PauseJournalButton.OnClick.AddListener(ui.PlaySound);
        parts.PauseJournalButton.OnClick.AddListener(parts.JournalPage.Open);
        parts.PauseHintButton = CardButton(hud, card, "HintButton", PlayTexts.HintButton.English, InputActions.Hint, new Vector2(0f, PauseRowY), HudLayout.CardButtonSize, primary: false);
        parts.PauseHintButton.GameObject.SetActive(false);

        var body = HudBuilder.Label(card, "HintTiers", string.Empty, 30f, HudStyle.TextFont, TextAnchor.UpperLeft);
        body.Wrap = true;
        var rect = body.RectTransform.Stretch();
        rect.OffsetMin = new Vector2(HudLayout.CardPadding, PauseRowY + HudLayout.CardButtonSize.Y + 24f);
        rect.OffsetMax = new Vector2(-HudLayout.CardPadding, -150f);
        var view = panel.AddComponent<HintTierView>();
        view.tiers = parts.Tiers;
        view.button = parts.PauseHintButton;
        view.body = body;
        view.card = RectTransform.Of(card.GameObject);
        view.cardSize = PauseCardCompactSize;
        view.cardSizeWithTiers = PauseCardSize;
        view.keys = KeysLine(card);
        view.keysWithTier = "      " + UiText.Get("KeyHint", "{Hint} hint");
        parts.PauseHintButton.OnClick.AddListener(ui.PlaySound);
        parts.PauseHintButton.OnClick.AddListener(view.Ask);
        parts.PauseTiers = view;
        if (view.keys is { } line) line.keys += "      " + UiText.Get("KeyJournal", "{Journal} journal");
    }

    /// <summary>The quiet line of keys at the foot of a card, if it has one.</summary>
    private static HintText? KeysLine(Transform card) => card.Find("Keys")?.GameObject.GetComponent<HintText>();

    private static void BuildJournal(Hud hud, PlayHudParts parts, UIManager ui)
    {
        var journal = hud.Root.AddComponent<Journal>();
        journal.objective = hud.Objective;
        journal.conversation = hud.Conversation;
        parts.Journal = journal;

        var pageGo = Node("JournalPage", hud.Root.Transform);
        RectTransform.Of(pageGo).Stretch();
        pageGo.AddComponent<Image>().Color = HudStyle.Backdrop with { W = 0.78f };
        // Over the pause card (it may open from there), under the black fader.
        pageGo.Transform.SetSiblingIndex(hud.BlackScreen.Transform.GetSiblingIndex());
        var card = Node("Card", pageGo.Transform);
        RectTransform.Of(card).Place(new Vector2(0.5f), JournalCardSize, Vector2.Zero);
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = HudStyle.Card with { W = 0.96f };
        cardImage.RaycastTarget = false;

        var page = hud.Root.AddComponent<JournalPage>();
        page.journal = journal;
        page.page = pageGo;
        var c = card.Transform;
        page.title = HudBuilder.Label(c, "Title", PlayTexts.JournalTitle.English, HudStyle.TitleSize, HudStyle.DisplayFont, TextAnchor.MiddleCenter);
        page.title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800f, 90f), new Vector2(0f, -30f));

        // Columns: objectives, what was heard (the widest), what was noticed.
        const float top = -140f, height = 640f, gap = 30f, pad = 50f;
        float[] widths = [340f, 560f, 340f];
        float x = pad;
        Text? head = null, body = null;
        for (int i = 0; i < 3; i++)
        {
            Column(c, i, x, widths[i], top, height, out head, out body);
            switch (i)
            {
                case 0: page.objectivesHead = head; page.objectivesText = body; break;
                case 1: page.heardHead = head; page.heardText = body; break;
                default: page.noticedHead = head; page.noticedText = body; break;
            }
            x += widths[i] + gap;
        }
        // Characters a line holds at the columns' type size (a generous average glyph width of half the size).
        page.objectivesWidth = (int)(widths[0] / 14f);
        page.heardWidth = (int)(widths[1] / 14f);
        page.noticedWidth = (int)(widths[2] / 14f);

        page.scrollHint = HudBuilder.Label(c, "Keys", string.Empty, HudStyle.KeyLabelSize + 2f, HudStyle.TextFont, TextAnchor.MiddleLeft);
        page.scrollHint.RectTransform.Place(new Vector2(0f, 0f), new Vector2(800f, 60f), new Vector2(pad, 48f));
        page.scrollHint.Color = HudStyle.DimTextColor;
        var keys = page.scrollHint.GameObject.AddComponent<HintText>();
        keys.text = page.scrollHint;
        keys.keys = PlayTexts.Get(PlayTexts.JournalKeys);
        keys.touch = string.Empty;
        var close = CardButton(hud, c, "CloseButton", PlayTexts.JournalClose.English, InputActions.Pause, new Vector2(JournalCardSize.X * 0.5f - 220f, 40f), RowButtonSize, primary: true);
        close.OnClick.AddListener(ui.PlaySound);
        close.OnClick.AddListener(page.RequestClose);
        page.closeLabel = LabelOf(close);
        parts.JournalCloseButton = close;
        parts.JournalPage = page;
        pageGo.SetActive(false);
    }

    private static void Column(Transform card, int index, float x, float width, float top, float height, out Text head, out Text body)
    {
        head = HudBuilder.Label(card, "Head" + index, string.Empty, HudStyle.BodySize, HudStyle.DisplayFont, TextAnchor.MiddleLeft);
        head.RectTransform.Place(new Vector2(0f, 1f), new Vector2(width, 56f), new Vector2(x, top));
        head.Color = HudStyle.Accent;
        var rule = Node("Rule" + index, card);
        RectTransform.Of(rule).Place(new Vector2(0f, 1f), new Vector2(width, 3f), new Vector2(x, top - 60f));
        var ruleImage = rule.AddComponent<Image>();
        ruleImage.Color = HudStyle.Accent with { W = 0.35f };
        ruleImage.RaycastTarget = false;
        body = HudBuilder.Label(card, "Column" + index, string.Empty, 26f, HudStyle.TextFont, TextAnchor.UpperLeft);
        body.RectTransform.Place(new Vector2(0f, 1f), new Vector2(width, height), new Vector2(x, top - 76f));
        body.Wrap = true;
    }

    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        return go;
    }

    private static Text? LabelOf(Button button) => button.Transform.Find("Label")?.GameObject.GetComponent<Text>();

    /// <summary>
    /// A card button bound to <paramref name="action"/> (its key presses it while the card is up), centred at
    /// <paramref name="position"/> from the card's bottom. Like the HUD's own card buttons it carries no chip: the
    /// card's line of keys names it.
    /// </summary>
    private static Button CardButton(Hud hud, Transform card, string name, string label, string action, Vector2 position, Vector2 size, bool primary)
    {
        var go = Node(name, card);
        RectTransform.Of(go).Place(new Vector2(0.5f, 0f), size, position);
        RectTransform.Of(go).Pivot = new Vector2(0.5f, 0f);
        go.AddComponent<Image>().Color = primary ? HudStyle.PrimaryButtonFill : HudStyle.ButtonFill;
        var text = HudBuilder.Label(go.Transform, "Label", label, HudStyle.ButtonTextSize, HudStyle.TextFont, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(8f);
        var button = go.AddComponent<Button>();
        button.BoundAction = action;
        hud._buttons.Add(button);
        return button;
    }
}
