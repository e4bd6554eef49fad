using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Services;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.MechanismLab;

/// <summary>
/// The gallery's hint offers, for trying the free hint tiers and the journal on real puzzles: the keypad with its
/// notes, the nine-button panel and the colour lamps each have an offer ("HL0".."HL2"), and the one of the bay the
/// player is nearest is current. The offers only come while the free hints are switched on, so the gallery plays as
/// before otherwise. Each plaque over a colour lamp is a journal clue.
/// </summary>
public sealed class MechanismLabHints : PopUpChapter
{
    public const string ButtonKey = "CBL";

    public ElectricLock? keypad;
    public NineButtonLock? panel;
    public ColorLightLock? lamps;

    public void Callback0() => keypad?.AutoSolve();

    public void Callback1() => panel?.Success();

    public void Callback2()
    {
        if (lamps is null) return;
        foreach (var lamp in lamps.colorLights)
        {
            if (!EngineObject.Alive(lamp) || lamp.isDone) continue;
            lamp.currentId = lamp.id;
            lamp.GetLight();
        }
    }

    /// <summary>Adds the offers and the plaques' clues to a built gallery.</summary>
    public static void Wire(MechanismLabScene.Parts parts)
    {
        var go = new GameObject("LabHints");
        var hints = go.AddComponent<MechanismLabHints>();
        hints.Enabled = false;
        hints.keypad = parts.Rows.Keypad;
        hints.panel = parts.Rows.Panel;
        hints.lamps = parts.Props.ColorLamps;
        var picker = go.AddComponent<MechanismLabHintPicker>();
        picker.hints = hints;
        picker.bays.Add(parts.Rows.Keypad.Transform);
        picker.bays.Add(parts.Rows.Panel.Transform);
        picker.bays.Add(parts.Props.ColorLamps.Transform);

        var lampsBay = parts.Props.ColorLamps.Transform.Parent;
        for (int i = 0; i < MechanismLabProps.LampTargets.Length; i++)
        {
            var plaque = lampsBay?.Find("Plaque" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (plaque is null) continue;
            int target = MechanismLabProps.LampTargets[i];
            var clue = plaque.GameObject.AddComponent<JournalClue>();
            clue.key = "Plaque";
            clue.fallback = "Lamp {0} wants {1} ({2})";
            clue.first = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            clue.second = "@ColorNames/" + ColourKeys[target % ColourKeys.Length];
            clue.third = ColorLight.SymbolFor(target);
            clue.range = 6f;
            clue.order = i;
        }
    }

    // The lamps cycle red, green, blue (MechanismLabProps.Cycle).
    private static readonly string[] ColourKeys = ["CLR_RED", "CLR_GREEN", "CLR_BLUE"];
}

/// <summary>Makes the offer of the bay the player is nearest current, and starts the offers once the free hints are on.</summary>
public sealed class MechanismLabHintPicker : Behaviour
{
    public MechanismLabHints? hints;
    public readonly List<Transform> bays = new();
    private int _current = -1;

    protected override void Update()
    {
        if (hints is null || hints.IsDestroyed) return;
        if (!hints.Enabled && PlayOptions.FreeHints)
        {
            // A gallery opened on its own has no ads manager; the rewarded button then needs one to answer.
            if (!EngineObject.Alive(ManagerAds.ins)) new GameObject("ManagerAds").AddComponent<ManagerAds>();
            hints.Enabled = true;
        }
        var player = Hollowlight.Game.Players.Player.ins;
        if (player is null) return;
        var at = player.Transform.Position;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < bays.Count; i++)
        {
            float d = Vector3.DistanceSquared(bays[i].Position, at);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (best == _current) return;
        _current = best;
        hints.SetPopUp(0, Titles[best], MechanismLabHints.ButtonKey, Callbacks[best]);
    }

    private static readonly string[] Titles = ["HL0", "HL1", "HL2"];
    private static readonly string[] Callbacks = ["Callback0", "Callback1", "Callback2"];
}
