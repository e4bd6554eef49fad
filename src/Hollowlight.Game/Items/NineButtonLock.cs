using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// The nine-button panel: each turn it flashes a random pattern of distinct buttons, one every 1.5 s, and the
/// player presses them back in order. A wrong press shows the same turn again with a new pattern.
/// </summary>
public class NineButtonLock : Behaviour
{
    public SceneEvent success = new();
    public SceneEvent defeat = new();

    /// <summary>The nine buttons; index = button number = the button's id.</summary>
    public List<ClickButton?> clickButtons = new();

    /// <summary>For each turn, how many buttons flash.</summary>
    public List<int> turns = new() { 2, 3, 4 };

    /// <summary>Turns completed.</summary>
    public int currentTurn;

    /// <summary>Flashes still to show in the current turn.</summary>
    public int totalButton;

    /// <summary>The button numbers still to press in this turn, as digits.</summary>
    public string password = string.Empty;

    public string passwordEnter = string.Empty;

    /// <summary>Button numbers not yet flashed in this turn.</summary>
    public List<int> currentindex = new();

    /// <summary>The turn counter.</summary>
    public TextMesh? turnDisplayed;

    /// <summary>The pattern draw; content and tests may seed it.</summary>
    public Random random = Random.Shared;

    private readonly WaitForSeconds _flashGap = new(1.5f);
    private readonly WaitForSeconds _errorPause = new(1f);
    private Coroutine? _sequence;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>True once every turn is done (or a hint solved it); the panel then ignores everything.</summary>
    public bool IsSolved { get; private set; }

    /// <summary>True while a press would be checked: some button of the turn is still to press.</summary>
    public bool HasPending => !IsSolved && password.Length > 0;

    /// <summary>What the turn counter shows.</summary>
    public string Display { get; private set; } = string.Empty;

    protected override void Awake() => _log = GameLog.For<NineButtonLock>();

    /// <summary>Starts the current turn: shows its number and flashes its pattern.</summary>
    public void InitPuzzle()
    {
        if (IsSolved) return;
        if ((uint)currentTurn >= (uint)turns.Count)
        {
            _log.LogError("Panel '{Name}' has {Count} turns; turn {Turn} cannot start.", Name, turns.Count, currentTurn);
            return;
        }
        SetDisplay(currentTurn.ToString(CultureInfo.InvariantCulture));
        totalButton = turns[currentTurn];
        if (totalButton is < 1 or > 9)
        {
            _log.LogError("Panel '{Name}' turn {Turn} asks for {Flashes} flashes; it flashes between 1 and 9.", Name, currentTurn, totalButton);
            totalButton = Math.Clamp(totalButton, 1, 9);
        }
        currentindex.Clear();
        for (int i = 0; i < 9; i++) currentindex.Add(i);
        // A turn started over a running one (content calling twice) replaces it rather than mixing two patterns.
        password = string.Empty;
        if (_sequence is not null) StopCoroutine(_sequence);
        _sequence = StartCoroutine(Flashes(false));
    }

    private System.Collections.IEnumerator Flashes(bool afterError)
    {
        if (afterError)
        {
            yield return _errorPause;
            InitPuzzle();
            yield break;
        }
        while (totalButton > 0)
        {
            yield return _flashGap;
            OnActive(false);
            int at = random.Next(currentindex.Count);
            int button = currentindex[at];
            password += KeyBoard.Digit(button);
            Button(button)?.Prepare();
            currentindex.RemoveAt(at);
            totalButton -= 1;
        }
        yield return _flashGap;
        _sequence = null;
        OnActive(true);
    }

    /// <summary>A press of button <paramref name="index"/>.</summary>
    public void CheckLock(int index)
    {
        if (!HasPending) return;
        if (index != password[0] - '0')
        {
            Error();
            return;
        }
        Button(index)?.Correct();
        password = password.Substring(1);
        if (password.Length > 0) return;
        currentTurn += 1;
        if (currentTurn == turns.Count) Success();
        else InitPuzzle();
    }

    private void Error()
    {
        password = string.Empty;
        defeat.Invoke();
        AudioManager.ins?.PLaySound(Constant.error);
        foreach (var b in clickButtons) if (EngineObject.Alive(b)) b!.Error();
        if (_sequence is not null) StopCoroutine(_sequence);
        _sequence = StartCoroutine(Flashes(true));
    }

    /// <summary>Every turn done, or the hint: the panel shows the last count and lights every button for good.</summary>
    public void Success()
    {
        if (IsSolved) return;
        IsSolved = true;
        password = string.Empty;
        if (_sequence is not null) StopCoroutine(_sequence);
        _sequence = null;
        SetDisplay("3");
        OnActive(false);
        success.Invoke();
        AudioManager.ins?.PLaySound(Constant.success);
        foreach (var b in clickButtons) if (EngineObject.Alive(b)) b!.Success();
    }

    public void OnActive(bool isActive)
    {
        foreach (var b in clickButtons) if (EngineObject.Alive(b)) b!.OnActive(isActive);
    }

    private ClickButton? Button(int number)
    {
        var b = (uint)number < (uint)clickButtons.Count ? clickButtons[number] : null;
        if (EngineObject.Alive(b)) return b;
        _log.LogError("Panel '{Name}' has no button {Number}.", Name, number);
        return null;
    }

    private void SetDisplay(string text)
    {
        Display = text;
        if (TurnTextAlive) turnDisplayed!.Text = text;
    }

    private bool TurnTextAlive => turnDisplayed is { IsDestroyed: false };
}
