using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.MiniGames;

/// <summary>
/// The colour-naming test on two screens: the left shows a colour, the right a colour's name, and the player says
/// whether the name is that colour's. A right answer moves to the next turn, a wrong one flashes and asks the turn
/// again; <see cref="totalTurn"/> right answers solve it.
/// </summary>
public class GuessColor : Behaviour
{
    /// <summary>Seconds the defeat colour shows before the turn is asked again.</summary>
    public const float DefeatSeconds = 0.2f;

    private static readonly WaitForSeconds s_defeat = new(DefeatSeconds);

    public SceneEvent success = new();

    /// <summary>The table holding the colour-name keys.</summary>
    public TableReference tableReference;

    /// <summary>The handle a key is looked up through.</summary>
    public LocalizedString localizedString;

    public TextMesh? sceneLeftTxt, sceneRightTxt;
    public MeshRenderer? sceneLeft, sceneRight;
    public Light? spotLightLeft, spotLightRight;

    /// <summary>The colours, parallel to <see cref="keyColor"/>.</summary>
    public List<Material> materials = new();
    public Material? materialsSuccess, materialsDefeat, materialsBlack;

    /// <summary>Name key of each colour, in the order of <see cref="materials"/>.</summary>
    public List<string> keyColor = new();

    /// <summary>The names asked turn by turn (shuffled).</summary>
    public List<string> keyColorMix = new();

    /// <summary>Title key; the scene shows it, the game does not read it.</summary>
    public string keyTitle = string.Empty;

    public int total = 8;
    public int totalTurn = 5;
    public int currentTurn;

    /// <summary>Whether the name shown in the last answered turn was the colour's own.</summary>
    public bool isRight;

    /// <summary>The shuffles' dice; a scene or test may seed it.</summary>
    public Random random = new();

    private bool _solved;

    /// <summary>True once solved (the answer controls then do nothing).</summary>
    public bool IsSolved => _solved;

    protected override void Start()
    {
        total = keyColor.Count;
        MixColor();
    }

    /// <summary>Appends the colours' names to the asked list and swaps three pairs across its two halves.</summary>
    public void MixColor()
    {
        for (int i = 0; i < total && i < keyColor.Count; i++) keyColorMix.Add(keyColor[i]);
        int half = total / 2;
        for (int k = 0; k < 3; k++)
        {
            // Empty ranges (fewer than four colours) leave the order alone.
            if (half - 1 <= 0 || total - 1 <= half) break;
            int a = random.Next(0, half - 1);
            int b = random.Next(half, total - 1);
            if (b >= keyColorMix.Count) continue;
            (keyColorMix[a], keyColorMix[b]) = (keyColorMix[b], keyColorMix[a]);
        }
    }

    /// <summary>Moves three random colours (with their names) to the end, then mixes the names again.</summary>
    public void MixOrder()
    {
        int n = keyColor.Count;
        if (n > 0 && materials.Count == n)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = random.Next(0, n);
                var m = materials[i];
                materials.RemoveAt(i);
                materials.Add(m);
                var key = keyColor[i];
                keyColor.RemoveAt(i);
                keyColor.Add(key);
            }
        }
        else if (n > 0)
            GameLog.For<GuessColor>().LogError("GuessColor '{Name}' has {Materials} colours for {Keys} names; the order is kept.", Name, materials.Count, n);
        MixColor();
    }

    /// <summary>Shows turn <see cref="currentTurn"/>: the colour on the left, the asked name on the right.</summary>
    public void InitPuzzle()
    {
        if (currentTurn < 0 || currentTurn >= materials.Count || currentTurn >= keyColorMix.Count)
        {
            GameLog.For<GuessColor>().LogError("GuessColor '{Name}' has no colour for turn {Turn}; nothing is shown.", Name, currentTurn);
            return;
        }
        var colour = materials[currentTurn];
        if (EngineObject.Alive(sceneLeft)) sceneLeft!.Material = colour;
        if (tableReference.IsConfigured)
        {
            localizedString.SetReference(tableReference, keyColorMix[currentTurn]);
            if (localizedString.TryGetLocalizedString(out var text) && EngineObject.Alive(sceneRightTxt)) sceneRightTxt!.Text = text;
        }
        if (EngineObject.Alive(spotLightLeft)) spotLightLeft!.Color = colour.BaseColor;
        if (EngineObject.Alive(sceneLeftTxt)) sceneLeftTxt!.Text = string.Empty;
    }

    /// <summary>The player's answer: <paramref name="_isRight"/> says the name is the colour's own.</summary>
    public void CheckColor(bool _isRight)
    {
        if (_solved) return;
        if (currentTurn < 0 || currentTurn >= keyColorMix.Count || currentTurn >= keyColor.Count)
        {
            GameLog.For<GuessColor>().LogError("GuessColor '{Name}' was answered at turn {Turn} with no colour there; ignored.", Name, currentTurn);
            return;
        }
        bool truth = keyColorMix[currentTurn] == keyColor[currentTurn];
        isRight = truth;
        if (_isRight != truth)
        {
            Defeat();
            return;
        }
        currentTurn += 1;
        if (currentTurn < totalTurn) InitPuzzle();
        else Success();
    }

    public void Success()
    {
        _solved = true;
        success.Invoke();
        AudioManager.ins?.PLaySound(Constant.success);
        Paint(sceneLeft, spotLightLeft, materialsSuccess);
        Paint(sceneRight, spotLightRight, materialsSuccess);
        ClearTexts();
    }

    public void Defeat()
    {
        ClearTexts();
        AudioManager.ins?.PLaySound(Constant.error);
        Paint(sceneLeft, spotLightLeft, materialsDefeat);
        Paint(sceneRight, spotLightRight, materialsDefeat);
        StartCoroutine(AskAgain());
    }

    /// <summary>The instant solve (a hint).</summary>
    public void AutoOpen() => Success();

    private IEnumerator AskAgain()
    {
        yield return s_defeat;
        if (_solved) yield break;
        if (EngineObject.Alive(sceneRight) && materialsBlack is not null) sceneRight!.Material = materialsBlack;
        if (EngineObject.Alive(spotLightRight)) spotLightRight!.Color = Rgba.White;
        InitPuzzle();
    }

    private void ClearTexts()
    {
        if (EngineObject.Alive(sceneLeftTxt)) sceneLeftTxt!.Text = string.Empty;
        if (EngineObject.Alive(sceneRightTxt)) sceneRightTxt!.Text = string.Empty;
    }

    private static void Paint(MeshRenderer? screen, Light? light, Material? material)
    {
        if (material is null) return;
        if (EngineObject.Alive(screen)) screen!.Material = material;
        if (EngineObject.Alive(light)) light!.Color = material.BaseColor;
    }
}
