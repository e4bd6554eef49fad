using System.Text;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Game.UI;

/// <summary>
/// The journal's readable page: three columns (objectives, what was heard, what was noticed), newest at the bottom.
/// J opens it during play (the game waits behind it) and from the pause card's button; J or Esc closes it, Up and
/// Down (or the wheel) scroll; the line at its foot names those keys. Its texts are composed only when it opens, scrolls or the journal changes.
/// </summary>
public sealed class JournalPage : Behaviour
{
    /// <summary>Lines a column holds on screen (the page is laid out for them).</summary>
    public const int VisibleLines = 20;

    public Journal? journal;
    public GameObject? page;
    public Text? title, objectivesHead, heardHead, noticedHead;
    public Text? objectivesText, heardText, noticedText, scrollHint, closeLabel;

    /// <summary>Characters a line of each column holds, for the scroll budget.</summary>
    public int objectivesWidth = 30, heardWidth = 48, noticedWidth = 30;

    private readonly List<string> _objectives = new(), _heard = new(), _noticed = new();
    private readonly StringBuilder _sb = new();
    private InputSystem? _input;
    private int _shownVersion = -1;
    private int _scroll;
    private bool _pausedIt;
    private int _openedFrame = -1;
    private bool _closeRequested;

    public bool IsOpen => page is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Lines scrolled back from the newest.</summary>
    public int Scroll => _scroll;

    /// <summary>The page of the running engine's HUD, or null.</summary>
    public static JournalPage? Current => UIManager.ins?.GetComponent<JournalPage>();

    public string ObjectivesShown => objectivesText?.Value ?? string.Empty;
    public string HeardShown => heardText?.Value ?? string.Empty;
    public string NoticedShown => noticedText?.Value ?? string.Empty;

    /// <summary>Opens the page; a game still running waits behind it until it closes.</summary>
    public void Open()
    {
        if (IsOpen || page is null) return;
        _pausedIt = Time.TimeScale != 0f;
        if (_pausedIt) UIManager.ins?.SetScaleTime(0);
        _scroll = 0;
        _shownVersion = -1;
        _openedFrame = GameEngine.Current.Time.FrameCount;
        page.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen) return;
        page!.SetActive(false);
        if (_pausedIt) UIManager.ins?.SetScaleTime(1);
        _pausedIt = false;
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>
    /// Closes the page at the end of this frame (its button and its keys): until then it still covers the cards under
    /// it, so the same Esc is not also the pause card's "resume".
    /// </summary>
    public void RequestClose() => _closeRequested = IsOpen;

    protected override void LateUpdate()
    {
        if (!_closeRequested) return;
        _closeRequested = false;
        Close();
    }

    protected override void Update()
    {
        var state = (_input ??= InputSystem.Of(GameEngine.Current)).State;
        var map = _input.Map;
        if (!IsOpen)
        {
            if (map.WasPressed(InputActions.Journal, state) && InPlay()) Open();
            return;
        }
        // The press that opened the page (on the pause card's button) must not close it again.
        if (GameEngine.Current.Time.FrameCount == _openedFrame) return;
        if (map.WasPressed(InputActions.Journal, state)) { RequestClose(); return; }
        int step = 0;
        if (state.GetKeyDown(Key.UpArrow) || state.GetKeyDown(Key.W) || state.GetKeyDown(Key.PageUp) || state.ScrollDelta.Y > 0f) step = 1;
        if (state.GetKeyDown(Key.DownArrow) || state.GetKeyDown(Key.S) || state.GetKeyDown(Key.PageDown) || state.ScrollDelta.Y < 0f) step = -1;
        if (step != 0) ScrollBy(step * 3);
        if (journal is { IsDestroyed: false } && journal.Version != _shownVersion) Refresh();
    }

    /// <summary>Moves the columns back (positive) or forward through the older lines.</summary>
    public void ScrollBy(int lines)
    {
        _scroll = Math.Max(0, _scroll + lines);
        _shownVersion = -1;
        Refresh();
    }

    // Play: nothing else is on screen that J should not reach past (a card, the settings, the death panel).
    private static bool InPlay()
    {
        var ui = UIManager.ins;
        if (ui is null || Time.TimeScale == 0f || SettingsScreen.IsOpen) return false;
        if (Player.ins is { isDie: true }) return false;
        if (ui.deadUI is { ActiveSelf: true } || ui.popUp?.popUpObj is { ActiveSelf: true }) return false;
        return true;
    }

    private void Refresh()
    {
        if (journal is not { IsDestroyed: false }) return;
        _shownVersion = journal.Version;
        Set(title, PlayTexts.Get(PlayTexts.JournalTitle));
        Set(objectivesHead, PlayTexts.Get(PlayTexts.Objectives));
        Set(heardHead, PlayTexts.Get(PlayTexts.Heard));
        Set(noticedHead, PlayTexts.Get(PlayTexts.Noticed));
        Set(closeLabel, PlayTexts.Get(PlayTexts.JournalClose));

        _objectives.Clear();
        var objectives = journal.Objectives;
        for (int i = 0; i < objectives.Count; i++)
        {
            var o = objectives[i];
            string text = LocalizedText.TryGet(new TableReference(o.Table), o.Key, out var t) ? t : o.Key;
            _objectives.Add("\u2022 " + text);
        }
        _heard.Clear();
        foreach (var line in journal.Lines)
        {
            string text = LocalizedText.TryGet(new TableReference(line.Table), line.Key, out var t) ? t : line.Key;
            string who = line.Speaker.Length > 0 ? LocalizedText.Find(PlayTexts.SpeakerNamesTable, line.Speaker, line.Speaker) : string.Empty;
            _heard.Add(who.Length > 0 ? who + ": " + text : text);
        }
        journal.NoticedLines(_noticed);
        for (int i = 0; i < _noticed.Count; i++) _noticed[i] = "\u2022 " + _noticed[i];

        Set(objectivesText, Column(_objectives, objectivesWidth));
        Set(heardText, Column(_heard, heardWidth));
        Set(noticedText, Column(_noticed, noticedWidth));
    }

    // The newest lines that fit, scrolled back by the scroll offset (counted in entries).
    private string Column(List<string> entries, int width)
    {
        if (entries.Count == 0) return PlayTexts.Get(PlayTexts.NothingYet);
        int end = Math.Max(1, entries.Count - Math.Min(_scroll, entries.Count - 1));
        int budget = VisibleLines;
        int start = end;
        while (start > 0)
        {
            int cost = Math.Max(1, (entries[start - 1].Length + width - 1) / Math.Max(8, width));
            if (cost > budget && start != end) break;
            budget -= cost;
            start--;
            if (budget <= 0) break;
        }
        _sb.Clear();
        for (int i = start; i < end; i++)
        {
            if (i > start) _sb.Append('\n');
            _sb.Append(entries[i]);
        }
        return _sb.ToString();
    }

    private static void Set(Text? text, string value)
    {
        if (text is { IsDestroyed: false }) text.Value = value;
    }
}
