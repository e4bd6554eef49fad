using System.Text;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>
/// The keypad. A four-digit code is drawn on the first frame and its digits are left as notes at four places; the
/// player types it on <see cref="KeyBoard"/> keys. A wrong code blinks the display and clears the entry.
/// </summary>
public partial class ElectricLock : Behaviour
{
    public SceneEvent success = new();
    public SceneEvent defeat = new();

    /// <summary>The code to enter. The scene's value only sets the first dash count; the first frame draws a new code.</summary>
    public string password = "0000";

    /// <summary>The entry shown on the keypad.</summary>
    public TextMesh? passwordDisplayed;

    /// <summary>The digits typed so far.</summary>
    public string currentPassword = string.Empty;

    /// <summary>How many digits are still missing.</summary>
    public int index;

    /// <summary>Open for digits; true from the start so a key pressed before the keypad's first frame still types.</summary>
    public bool canEnter = true;

    /// <summary>Note templates, entry d − 1 for digit d (digits 1-8).</summary>
    public List<Template?> notes = new();

    /// <summary>The four places where the notes of the code's digits appear, in the code's order.</summary>
    public List<Transform?> transforms = new();

    /// <summary>The draw of the code; content and tests may seed it.</summary>
    public Random random = Random.Shared;

    public static readonly Rgba Green = new(0f, 1f, 0f, 1f);
    public static readonly Rgba Red = new(1f, 0f, 0f, 1f);
    public static readonly Rgba White = new(1f, 1f, 1f, 1f);

    private static readonly int[] s_pool = [1, 2, 3, 4, 5, 7, 8];
    private readonly WaitForSeconds _blinkStep = new(0.2f);
    private Coroutine? _blink;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>True once the right code is in: the keypad takes no more digits.</summary>
    public bool IsSolved { get; private set; }

    /// <summary>The notes made for the drawn code, in the code's order.</summary>
    public List<GameObject> NoteObjects { get; } = new();

    protected override void Awake() => _log = GameLog.For<ElectricLock>();

    protected override void Start()
    {
        Init();
        RandomPassword();
    }

    public void Init()
    {
        canEnter = true;
        index = password.Length;
        SetDisplay(new string('-', index));
    }

    /// <summary>Draws four distinct digits from 1-5, 7, 8 and leaves each as a note at its place.</summary>
    public void RandomPassword()
    {
        var pool = new List<int>(s_pool);
        var code = new StringBuilder(4);
        foreach (var note in NoteObjects) if (EngineObject.Alive(note)) EngineObject.Destroy(note);
        NoteObjects.Clear();
        for (int i = 0; i < 4; i++)
        {
            int at = random.Next(pool.Count);
            int digit = pool[at];
            code.Append(KeyBoard.Digit(digit));
            PlaceNote(i, digit);
            pool.RemoveAt(at);
        }
        password = code.ToString();
    }

    private void PlaceNote(int i, int digit)
    {
        var template = digit - 1 < notes.Count ? notes[digit - 1] : null;
        var place = i < transforms.Count ? transforms[i] : null;
        if (template is null || place is null || place.IsDestroyed)
        {
            // The code still works without its note; the player only loses the clue.
            _log.LogError("Keypad '{Name}' has no note for digit {Digit} or no place {Place}; that note is not shown.", Name, digit, i);
            return;
        }
        var note = EngineObject.Instantiate(template, place.Position, place.Rotation, Transform);
        NoteObjects.Add(note);
    }

    /// <summary>Moves two randomly chosen note places to the end of the list.</summary>
    public void RandomTransform()
    {
        if (transforms.Count == 0) return;
        for (int n = 0; n < 2; n++)
        {
            int at = random.Next(Math.Min(4, transforms.Count));
            var place = transforms[at];
            transforms.RemoveAt(at);
            transforms.Add(place);
        }
    }

    /// <summary>One digit typed on a <see cref="KeyBoard"/> key.</summary>
    public virtual void CheckPassword(string _i)
    {
        if (!canEnter) return;
        if (string.IsNullOrEmpty(_i) || _i.Length != 1 || _i[0] is < '0' or > '9')
        {
            _log.LogError("Keypad '{Name}' was sent '{Text}', which is not one digit; it is ignored.", Name, _i);
            return;
        }
        index -= 1;
        currentPassword += _i;
        SetDisplay(index > 0 ? currentPassword + new string('-', index) : currentPassword);
        // At or past the code's length the entry is judged, so an entry can never grow beyond the code.
        if (currentPassword.Length >= password.Length) Compare();
    }

    private void Compare()
    {
        if (currentPassword == password) Success();
        else Defeat();
    }

    public void Success()
    {
        if (IsSolved) return;
        IsSolved = true;
        canEnter = false;
        // A hint can solve the keypad mid-blink; the blink must not reopen it afterwards.
        if (_blink is not null) StopCoroutine(_blink);
        _blink = null;
        if (passwordDisplayed is { IsDestroyed: false }) { passwordDisplayed.Enabled = true; passwordDisplayed.Color = Green; }
        success.Invoke();
        AudioManager.ins?.PLaySound(Constant.success);
    }

    public void Defeat()
    {
        // Entry closes now, not on the blink's first step a frame later, so no digit slips in.
        canEnter = false;
        if (passwordDisplayed is { IsDestroyed: false }) passwordDisplayed.Color = Red;
        if (_blink is not null) StopCoroutine(_blink);
        _blink = StartCoroutine(ErrorBlink());
        defeat.Invoke();
        AudioManager.ins?.PLaySound(Constant.error);
    }

    private System.Collections.IEnumerator ErrorBlink()
    {
        yield return _blinkStep;
        if (passwordDisplayed is { IsDestroyed: false }) passwordDisplayed.Enabled = false;
        yield return _blinkStep;
        if (passwordDisplayed is { IsDestroyed: false }) { passwordDisplayed.Enabled = true; passwordDisplayed.Color = Red; }
        yield return _blinkStep;
        if (passwordDisplayed is { IsDestroyed: false }) passwordDisplayed.Color = White;
        Init();
        currentPassword = string.Empty;
        _blink = null;
    }

    /// <summary>The hint: types the whole code at once.</summary>
    public void AutoSolve()
    {
        if (IsSolved) return;
        currentPassword = password;
        SetDisplay(password);
        Compare();
    }

    /// <summary>What the keypad shows now.</summary>
    public string Display { get; private set; } = string.Empty;

    private void SetDisplay(string text)
    {
        Display = text;
        if (passwordDisplayed is { IsDestroyed: false }) passwordDisplayed.Text = text;
    }
}
