/*
 * Measures the HUD in screen pixels over a range of window shapes, with and without a banner along
 * the bottom. The layout tests first call ShowEverything, which forces each piece into its shown
 * state, then compare screen rectangles for overlap, placement and fit, and read the draw list for
 * text size and shadow. The safe-area tests fill the lines with long text and leave the measuring
 * to UiAudit, for the playing HUD and then for one panel or tutorial hint at a time. Screen Y
 * grows downwards, so a larger Y is nearer the bottom.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

[Collection(Registries.Name)]
public sealed class HudLayoutTests : IDisposable
{
    private readonly GameWorld _world = new();
    private Hud Hud => _world.Hud!;

    public void Dispose() => _world.Dispose();

    /// <summary>Puts every piece where it is when shown: all buttons and counters on, both lines slid in.</summary>
    private Vector2 ShowEverything(int width, int height)
    {
        // The size is set before anything is measured, because the screen rectangles depend on it.
        // It is also returned as a vector, so that callers can state their limits as fractions of
        // the screen.
        UISystem.Of(_world.Engine).ScreenSize = new Vector2(width, height);
        _world.Ui!.OnDroneControl(true);
        Hud.Controls.OnPickUp(true);
        for (int i = 0; i < Hud.ItemBar.Transform.ChildCount; i++) Hud.ItemBar.Transform.GetChild(i).GameObject.SetActive(true);
        // Writing the end position directly skips the slide-in, so the lines can be measured
        // without running frames.
        Hud.Objective.txtTrans!.AnchoredPosition = Hud.Objective.displayPos;
        Hud.Conversation.txtTrans!.AnchoredPosition = Hud.Conversation.displayPos;
        return new Vector2(width, height);
    }

    /// <summary>
    /// Takes a snapshot of names and rectangles, so it must be called after the screen size, insets
    /// and visibility are set. Names have to stay unique, as one test turns the result into a
    /// dictionary, and that test looks up "item 0" by the name built here.
    /// </summary>
    private (string Name, Rect Rect)[] OnScreenPieces()
    {
        var pieces = new List<(string, Rect)>
        {
            ("joystick", Hud.Joystick.RectTransform().GetScreenRect()),
            ("jump", Hud.JumpButton.RectTransform.GetScreenRect()),
            ("sprint", Hud.SprintButton.RectTransform.GetScreenRect()),
            ("pick up", Hud.PickUpButton.RectTransform.GetScreenRect()),
            ("drone", Hud.DroneButton.RectTransform.GetScreenRect()),
            ("teleport", Hud.TeleportButton.RectTransform.GetScreenRect()),
            ("pause", Hud.PauseButton.RectTransform.GetScreenRect()),
            ("hud toggle", Hud.HudToggleButton.RectTransform.GetScreenRect()),
            ("objective", Hud.Objective.txtTrans!.GetScreenRect()),
            ("subtitles", Hud.Conversation.txtTrans!.GetScreenRect()),
            ("drone badge", RectTransform.Of(Hud.Controls.droneControl!.Transform.Find("DroneBadge")!.GameObject).GetScreenRect()),
            ("hint notice", RectTransform.Of(Hud.PopUp.popupnotice!).GetScreenRect()),
        };
        for (int i = 0; i < Hud.ItemBar.Transform.ChildCount; i++)
            pieces.Add(("item " + i, RectTransform.Of(Hud.ItemBar.Transform.GetChild(i).GameObject).GetScreenRect()));
        return [.. pieces];
    }

    /// <summary>
    /// The comparisons are strict, so pieces that only share an edge do not overlap: with one
    /// ending at X 100 and the next starting at 100, 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Allows a hundredth of a pixel for rounding at the right and bottom edges. An empty rectangle
    /// fails even when it lies on the screen, so a collapsed card is not taken for one that fits.
    /// </summary>
    private static bool Inside(Rect r, Vector2 screen) => r.X >= 0 && r.Y >= 0 && r.XMax <= screen.X + 0.01f && r.YMax <= screen.Y + 0.01f && r.Width > 0 && r.Height > 0;

    [Theory]
    [InlineData(1280, 720, false)]   // the window
    [InlineData(1920, 1080, false)]  // the reference
    [InlineData(2400, 1080, false)]  // a 20:9 phone held sideways
    [InlineData(2048, 1536, false)]  // a 4:3 tablet
    [InlineData(1280, 720, true)]    // with the banner along the bottom
    [InlineData(1024, 768, true)]
    [InlineData(2560, 1080, true)]
    public void Every_piece_is_on_screen_and_none_covers_another(int width, int height, bool banner)
    {
        var screen = ShowEverything(width, height);
        // The banner takes its height from the bottom inset only. It has to be set before the safe
        // area and the pieces are read, or both would describe the screen without it.
        UISystem.Of(_world.Engine).SafeAreaInsets = banner ? new ScreenInsets(0f, 0f, 0f, UiAudit.BannerPixels(height)) : default;
        var safe = UISystem.Of(_world.Engine).SafeArea;
        var pieces = OnScreenPieces();

        foreach (var (name, rect) in pieces) Assert.True(UiAudit.Inside(rect, safe), $"{name} {rect} is off the {width}x{height} screen or under the banner");
        // Starting j at i + 1 compares each pair once and no piece with itself.
        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
                Assert.False(Overlap(pieces[i].Rect, pieces[j].Rect), $"{pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect} at {width}x{height}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_pieces_sit_where_the_thumbs_and_eyes_expect_them(int width, int height)
    {
        var screen = ShowEverything(width, height);
        var p = OnScreenPieces().ToDictionary(x => x.Name, x => x.Rect);

        // Limits are fractions, so they hold at both sizes: at 1280x720 the joystick's centre must
        // be left of X 320 and below Y 432.
        Assert.True(p["joystick"].Center.X < screen.X * 0.25f && p["joystick"].Center.Y > screen.Y * 0.6f, "joystick bottom-left");
        foreach (var b in new[] { "jump", "sprint", "pick up" })
            Assert.True(p[b].Center.X > screen.X * 0.7f && p[b].Center.Y > screen.Y * 0.6f, b + " bottom-right");
        foreach (var b in new[] { "drone", "teleport" })
            Assert.True(p[b].Center.Y < p["jump"].Center.Y && p[b].Center.X > screen.X * 0.7f, b + " above the right thumb buttons");
        Assert.True(p["objective"].X < screen.X * 0.05f && p["objective"].Y < screen.Y * 0.1f, "objective top-left");
        Assert.True(p["pause"].XMax > screen.X * 0.95f && p["pause"].Y < screen.Y * 0.1f, "pause top-right");
        Assert.True(p["item 0"].X > screen.X * 0.8f, "item bar on the right");
        var subtitles = p["subtitles"];
        // At 1280x720 this puts the lower edge below Y 576 and the centre within 64 pixels of X
        // 640.
        Assert.True(subtitles.YMax > screen.Y * 0.8f && MathF.Abs(subtitles.Center.X - screen.X / 2) < screen.X * 0.05f, "subtitles at the bottom centre");
        Assert.True(subtitles.Width > screen.X * 0.4f, "subtitles wide enough to read");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void Text_stays_readable_and_panels_fit_the_screen(int width, int height)
    {
        var screen = ShowEverything(width, height);
        var list = new UIDrawList();
        foreach (var panel in new[] { Hud.PausePanel.GameObject, Hud.DeadPanel, Hud.EndPanel, Hud.PopUp.popUpObj!, Hud.TutorialDroneControl, Hud.ControlPanel.GameObject })
        {
            // Panels are left on after their check, so the draw list collected below holds their
            // text as well as the HUD's.
            panel.SetActive(true);
            var card = RectTransform.Of(panel.Transform.Find("Card")!.GameObject).GetScreenRect();
            Assert.True(Inside(card, screen), $"{panel.Name} card {card}");
            Assert.True(MathF.Abs(card.Center.X - screen.X / 2) < 1 && MathF.Abs(card.Center.Y - screen.Y / 2) < 1, panel.Name + " centred");
        }
        _world.Hud!.Conversation.objectiveTxt!.Value = "Someone is here.";
        UISystem.Of(_world.Engine).Collect(list);

        float smallest = float.MaxValue;
        foreach (ref readonly var item in list.Items)
        {
            if (item.Kind != UIDrawKind.Text) continue;
            // Keeps the minimum over the text items, so a single undersized label on any of the
            // opened panels is enough to fail the 14-pixel limit.
            smallest = MathF.Min(smallest, item.FontSize);
            Assert.NotEqual(TextEffects.None, item.Effects & TextEffects.Shadow);
        }
        Assert.True(smallest >= 14f, $"smallest text is {smallest} px");
    }
}

[Collection(Registries.Name)]
public sealed class HudSafeAreaTests : IDisposable
{
    private readonly GameWorld _world = new();
    private Hud Hud => _world.Hud!;

    public void Dispose() => _world.Dispose();

    public static TheoryData<int, int, bool> Screens()
    {
        var data = new TheoryData<int, int, bool>();
        // Each size is added twice, without and with the banner, so a list of five sizes would
        // give ten cases.
        foreach (var (w, h) in UiAudit.Screens) { data.Add(w, h, false); data.Add(w, h, true); }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_or_control_of_any_panel_is_cut_off_or_under_the_banner(int width, int height, bool banner)
    {
        UiAudit.Screen(_world.Engine, width, height, banner);
        var hud = Hud;
        _world.Ui!.OnDroneControl(true);
        hud.Controls.OnPickUp(true);
        for (int i = 0; i < hud.ItemBar.Transform.ChildCount; i++) hud.ItemBar.Transform.GetChild(i).GameObject.SetActive(true);
        // Long sentences make the lines take up more room than a short caption would, which is
        // when text is likeliest to be cut off.
        hud.Objective.objectiveTxt!.Value = "Find the fuse for the service lift before the lights go";
        hud.Objective.txtTrans!.AnchoredPosition = hud.Objective.displayPos;
        hud.Conversation.objectiveTxt!.Value = "Someone was here not long ago. The door at the end was forced open from the inside.";
        hud.Conversation.txtTrans!.AnchoredPosition = hud.Conversation.displayPos;
        _world.Engine.Tick(1f / 60f);
        UiAudit.AssertClear(_world.Engine, "the playing HUD");

        hud.NoThankButton.GameObject.SetActive(true);
        hud.PopUp.title!.Value = "The fuse box is behind the reception desk, under the counter.";
        // Each panel is switched off again before the next, so an audit sees one panel over the
        // HUD and a failure carries that panel's name.
        foreach (var panel in new[] { hud.PausePanel.GameObject, hud.DeadPanel, hud.EndPanel, hud.PopUp.popUpObj!, hud.PopUp.popupnotice!, hud.TutorialDroneControl, hud.ControlPanel.GameObject })
        {
            panel.SetActive(true);
            UiAudit.AssertClear(_world.Engine, panel.Name);
            panel.SetActive(false);
        }

        // Built only now, so the audits above run without the tutorial in the tree. Its hints are
        // then shown singly, like the panels.
        var tutorial = TutorialBuilder.Build(hud.Root.Transform);
        foreach (var hint in new[] { tutorial.JoystickHint, tutorial.JumpHint, tutorial.SprintHint, tutorial.PickUpHint, tutorial.SprintIcon })
        {
            hint.SetActive(true);
            UiAudit.AssertClear(_world.Engine, "tutorial " + hint.Name);
            hint.SetActive(false);
        }
    }
}

/// <summary>
/// Lets the joystick be measured in the same list as the buttons, by looking up the RectTransform
/// of its object. Inside the class the method's name hides the type's, so the type is written with
/// its full namespace.
/// </summary>
internal static class JoystickRect
{
    public static RectTransform RectTransform(this Joystick joystick) => Hollowlight.Engine.UI.RectTransform.Of(joystick.GameObject);
}
