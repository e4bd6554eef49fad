using System.Globalization;
using System.Numerics;
using System.Text;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>One line of the journal: a text by table and key, with who said it (conversation lines).</summary>
public readonly record struct JournalLine(string Table, string Key, string Speaker);

/// <summary>
/// The journal: it fills itself as the player plays, from what the player has been shown and nothing else. The
/// objectives so far, every conversation line with who said it, and what the player has seen that a puzzle needs:
/// the keypad's code notes looked at, the nine-button panel's flash order once watched, the plaques and signs
/// content marks with a <see cref="JournalClue"/>. It lives with the gameplay scene, so a chapter started again
/// (at step 0) starts an empty journal; a revive keeps it.
/// </summary>
public sealed class Journal : Behaviour
{
    /// <summary>Lines kept per column; the oldest go first.</summary>
    public const int MaxLines = 500;

    /// <summary>Seconds between two looks at what could be noticed.</summary>
    public const float LookInterval = 0.1f;

    /// <summary>Looks in a row a thing must be in view to count as seen.</summary>
    public const int LooksToSee = 2;

    /// <summary>How near, metres, and how central (cosine of the angle off the view's centre) a note must be.</summary>
    public const float NoteRange = 4f, NoteCone = 0.95f;

    /// <summary>How near and how central the nine-button panel must be while it flashes.</summary>
    public const float PanelRange = 8f, PanelCone = 0.8f;

    public Objective? objective;
    public Conversation? conversation;

    private readonly List<JournalLine> _objectives = new(64);
    private readonly List<JournalLine> _lines = new(256);
    private readonly List<JournalClue> _clues = new();
    private readonly List<KeypadWatch> _keypads = new();
    private readonly List<PanelWatch> _panels = new();
    private string? _lastObjective, _lastLine;
    private float _lookTimer;
    private float _rescanAt = 1f;
    private bool _scanned;

    /// <summary>Moves whenever something is written, so the page refreshes only then.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<JournalLine> Objectives => _objectives;
    public IReadOnlyList<JournalLine> Lines => _lines;

    /// <summary>The journal of the running engine's HUD, or null.</summary>
    public static Journal? Current => GameEngine.CurrentOrNull?.GetService<Journal>() is { IsDestroyed: false } j ? j : null;

    // ----- clues placed by content -----

    private sealed class ClueRegistry
    {
        public readonly List<JournalClue> Clues = new();
    }

    private static ClueRegistry Registry(GameEngine engine)
    {
        var r = engine.GetService<ClueRegistry>();
        if (r is null) engine.SetService(r = new ClueRegistry());
        return r;
    }

    internal static void Register(JournalClue clue)
    {
        var list = Registry(GameEngine.Current).Clues;
        if (!list.Contains(clue)) list.Add(clue);
    }

    internal static void Unregister(JournalClue clue) => GameEngine.CurrentOrNull?.GetService<ClueRegistry>()?.Clues.Remove(clue);

    /// <summary>The clues content placed, seen or not.</summary>
    public IReadOnlyList<JournalClue> PlacedClues => Registry(GameEngine.Current).Clues;

    protected override void OnEnable() => GameEngine.Current.SetService(this);

    protected override void OnDestroy() => GameEngine.Current.RemoveService(this);

    protected override void Start() => Scan();

    // The locks are placed with the chapter's content before the HUD's first frame; one more look a second later
    // finds any a scene adds afterwards.
    private void Scan()
    {
        _scanned = true;
        foreach (var keypad in EngineObject.FindObjectsOfType<ElectricLock>(includeInactive: true))
            if (!_keypads.Exists(k => ReferenceEquals(k.Lock, keypad))) _keypads.Add(new KeypadWatch(keypad));
        foreach (var panel in EngineObject.FindObjectsOfType<NineButtonLock>(includeInactive: true))
            if (!_panels.Exists(p => ReferenceEquals(p.Lock, panel))) _panels.Add(new PanelWatch(panel));
    }

    protected override void Update()
    {
        var time = GameEngine.Current.Time;
        if (!_scanned || (_rescanAt > 0f && time.Time >= _rescanAt))
        {
            _rescanAt = -1f;
            Scan();
        }
        WatchTexts();
        WatchPanels();
        _lookTimer -= time.DeltaTime;
        if (_lookTimer > 0f) return;
        _lookTimer = LookInterval;
        Look();
    }

    // ----- objectives and lines -----

    private void WatchTexts()
    {
        if (objective is { IsDestroyed: false } && !ReferenceEquals(objective.key, _lastObjective))
        {
            _lastObjective = objective.key;
            if (!string.IsNullOrEmpty(_lastObjective)) AddObjective(objective.tableReference.TableName ?? string.Empty, _lastObjective);
        }
        if (conversation is { IsDestroyed: false } && !ReferenceEquals(conversation.key, _lastLine))
        {
            _lastLine = conversation.key;
            if (!string.IsNullOrEmpty(_lastLine)) AddLine(conversation.tableReference.TableName ?? string.Empty, _lastLine);
        }
    }

    /// <summary>Writes an objective (once: shown again later, it keeps its first place).</summary>
    public void AddObjective(string table, string key)
    {
        for (int i = 0; i < _objectives.Count; i++)
            if (_objectives[i].Key == key && _objectives[i].Table == table) return;
        Add(_objectives, new JournalLine(table, key, string.Empty));
    }

    /// <summary>Writes a conversation line with its speaker (from the "Speakers" table).</summary>
    public void AddLine(string table, string key)
    {
        LocalizedText.TryFind(PlayTexts.SpeakersTable, key, out var speaker);
        Add(_lines, new JournalLine(table, key, speaker));
    }

    private void Add(List<JournalLine> list, JournalLine line)
    {
        if (list.Count >= MaxLines) list.RemoveAt(0);
        list.Add(line);
        Version++;
    }

    // ----- what the player has seen -----

    private void Look()
    {
        var eye = Eye();
        if (eye is null) return;
        var from = eye.Position;
        var forward = eye.Forward;
        var clues = Registry(GameEngine.Current).Clues;
        for (int i = 0; i < clues.Count; i++)
        {
            var clue = clues[i];
            if (clue.seen || !clue.IsActiveAndEnabled) continue;
            if (!Sees(from, forward, clue.FocusPoint, clue.range, NoteCone, clue.Transform)) continue;
            clue.seen = true;
            _clues.Add(clue);
            Version++;
        }
        for (int k = 0; k < _keypads.Count; k++)
        {
            var watch = _keypads[k];
            var keypad = watch.Lock;
            if (!EngineObject.Alive(keypad)) continue;
            var notes = keypad.NoteObjects;
            for (int n = 0; n < notes.Count && n < watch.Seen.Length; n++)
            {
                var note = notes[n];
                if (!EngineObject.Alive(note) || !note.ActiveInHierarchy || !ReferenceEquals(watch.Code, keypad.password)) continue;
                if (watch.Seen[n] >= LooksToSee) continue;
                watch.Seen[n] = Sees(from, forward, note.Transform.Position, NoteRange, NoteCone, note.Transform) ? watch.Seen[n] + 1 : 0;
                if (watch.Seen[n] >= LooksToSee) Version++;
            }
            // A code drawn again (a new first frame) makes the old notes' digits wrong: forget them.
            if (!ReferenceEquals(watch.Code, keypad.password))
            {
                watch.Code = keypad.password;
                Array.Clear(watch.Seen);
            }
        }
    }

    private void WatchPanels()
    {
        for (int i = 0; i < _panels.Count; i++)
        {
            var watch = _panels[i];
            var panel = watch.Lock;
            if (!EngineObject.Alive(panel)) continue;
            string pw = panel.password;
            if (ReferenceEquals(pw, watch.Last)) continue;
            int before = watch.Last?.Length ?? 0;
            watch.Last = pw;
            if (pw.Length == before + 1)
            {
                // One more button flashed: it counts only if the player was looking at the panel.
                if (before == 0) watch.Watched = true;
                if (!PanelInView(panel)) watch.Watched = false;
                if (panel.totalButton == 0 && watch.Watched) Record(watch, panel, pw);
            }
            else if (pw.Length == 0) watch.Watched = false;
        }
    }

    private void Record(PanelWatch watch, NineButtonLock panel, string pattern)
    {
        watch.Turn = panel.currentTurn;
        watch.Pattern = pattern;
        Version++;
    }

    private bool PanelInView(NineButtonLock panel)
    {
        var eye = Eye();
        return eye is not null && Sees(eye.Position, eye.Forward, panel.Transform.Position, PanelRange, PanelCone, panel.Transform);
    }

    private static Transform? Eye()
    {
        var cam = GameManager.ins?.cameraController?.cameraControl;
        if (cam is { IsDestroyed: false }) return cam.Transform;
        var own = Player.ins?.playerController?.cameracontrol;
        return own is { IsDestroyed: false } ? own.Transform : null;
    }

    /// <summary>Near enough, central enough, and nothing solid between the eye and the point.</summary>
    internal static bool Sees(Vector3 eye, Vector3 forward, Vector3 point, float range, float cone, Transform owner)
    {
        var d = point - eye;
        float distance = d.Length();
        if (distance > range) return false;
        if (distance < 1e-3f) return true;
        var dir = d / distance;
        if (Vector3.Dot(dir, forward) < cone) return false;
        var mask = GameManager.ins?.layerData?.Crosshair.Value ?? ~((1 << PlayerLayers.Player) | (1 << PlayerLayers.Drone));
        if (!Physics.Raycast(eye, dir, out var hit, distance, mask, QueryTriggerInteraction.Ignore)) return true;
        return hit.Distance >= distance - 0.08f || hit.Transform.IsChildOf(owner);
    }

    // ----- what the page shows -----

    /// <summary>The "Noticed" column's lines, oldest first, in the selected language.</summary>
    public void NoticedLines(List<string> into)
    {
        into.Clear();
        var sb = new StringBuilder();
        for (int k = 0; k < _keypads.Count; k++)
        {
            var watch = _keypads[k];
            if (!EngineObject.Alive(watch.Lock) || !HasAny(watch.Seen)) continue;
            sb.Clear();
            string code = watch.Code ?? string.Empty;
            for (int n = 0; n < code.Length; n++)
            {
                if (n > 0) sb.Append(" \u00b7 ");
                sb.Append(n < watch.Seen.Length && watch.Seen[n] >= LooksToSee ? code[n] : '?');
            }
            into.Add(string.Format(CultureInfo.CurrentCulture, PlayTexts.Get(PlayTexts.KeypadCode), sb.ToString()));
        }
        for (int p = 0; p < _panels.Count; p++)
        {
            var watch = _panels[p];
            if (watch.Pattern is null) continue;
            sb.Clear();
            for (int n = 0; n < watch.Pattern.Length; n++)
            {
                if (n > 0) sb.Append(" \u00b7 ");
                sb.Append((char)(watch.Pattern[n] + 1));
            }
            into.Add(string.Format(CultureInfo.CurrentCulture, PlayTexts.Get(PlayTexts.PanelOrder), (watch.Turn + 1).ToString(CultureInfo.CurrentCulture), sb.ToString()));
        }
        for (int i = 0; i < _clues.Count; i++) into.Add(ClueText(_clues[i]));
    }

    /// <summary>The noticed line of <paramref name="clue"/> in the selected language.</summary>
    public static string ClueText(JournalClue clue)
    {
        string template = LocalizedText.Find(PlayTexts.CluesTable, clue.key, clue.fallback.Length > 0 ? clue.fallback : clue.key);
        return string.Format(CultureInfo.CurrentCulture, template, Value(clue.first), Value(clue.second), Value(clue.third));
    }

    private static string Value(string value)
    {
        if (value.Length < 2 || value[0] != '@') return value;
        int slash = value.IndexOf('/');
        if (slash < 2) return value;
        string table = value.Substring(1, slash - 1), key = value.Substring(slash + 1);
        return LocalizedText.Find(table, key, key);
    }

    /// <summary>The keypad code digits noticed so far for <paramref name="keypad"/>, '?' where a note is unseen (empty when none).</summary>
    public string NoticedCode(ElectricLock keypad)
    {
        foreach (var w in _keypads)
        {
            if (!ReferenceEquals(w.Lock, keypad) || !HasAny(w.Seen)) continue;
            var chars = (w.Code ?? string.Empty).ToCharArray();
            for (int n = 0; n < chars.Length; n++) if (n >= w.Seen.Length || w.Seen[n] < LooksToSee) chars[n] = '?';
            return new string(chars);
        }
        return string.Empty;
    }

    /// <summary>The last flash order of <paramref name="panel"/> the player watched whole (button indices 0-8 as digits), or null.</summary>
    public string? WatchedPattern(NineButtonLock panel)
    {
        foreach (var w in _panels) if (ReferenceEquals(w.Lock, panel)) return w.Pattern;
        return null;
    }

    private static bool HasAny(int[] seen)
    {
        foreach (int s in seen) if (s >= LooksToSee) return true;
        return false;
    }

    private sealed class KeypadWatch(ElectricLock keypad)
    {
        public readonly ElectricLock Lock = keypad;
        public readonly int[] Seen = new int[8];
        public string? Code = keypad.password;
    }

    private sealed class PanelWatch(NineButtonLock panel)
    {
        public readonly NineButtonLock Lock = panel;
        public string? Last;
        public bool Watched;
        public int Turn;
        public string? Pattern;
    }
}
