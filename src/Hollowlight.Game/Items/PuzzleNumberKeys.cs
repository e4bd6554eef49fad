using Hollowlight.Engine;
using Hollowlight.Game.Players;
using EngineKey = Hollowlight.Engine.Key;

namespace Hollowlight.Game.Items;

/// <summary>
/// Desktop nicety on a keypad or a nine-button panel: while the crosshair rests on one of its keys, the number
/// keys 1-9 and 0 (top row or numeric pad) press that puzzle's keys through the same <see cref="Item.Select"/> as
/// the pick-up button. On the panel, 1-9 are its buttons 0-8 and 0 does nothing.
/// </summary>
public class PuzzleNumberKeys : Behaviour
{
    public ElectricLock? electricLock;
    public NineButtonLock? nineButtonLock;

    /// <summary>Where the view centre rests; the scene's crosshair unless set.</summary>
    public IItemPointer? pointer;

    private readonly KeyBoard?[] _keys = new KeyBoard?[10];

    protected override void Start()
    {
        electricLock ??= GetComponent<ElectricLock>();
        nineButtonLock ??= GetComponent<NineButtonLock>();
        foreach (var key in GetComponentsInChildren<KeyBoard>(true))
            if ((uint)key.id < 10u && ReferenceEquals(key.electricLock, electricLock)) _keys[key.id] = key;
    }

    protected override void Update()
    {
        int digit = PressedDigit();
        if (digit < 0 || !RestsOnThisPuzzle()) return;
        Item? target = null;
        if (electricLock is not null) target = _keys[digit];
        else if (nineButtonLock is not null && digit > 0 && digit - 1 < nineButtonLock.clickButtons.Count) target = nineButtonLock.clickButtons[digit - 1];
        if (EngineObject.Alive(target) && target!.GameObject.ActiveInHierarchy) target.Select(true);
    }

    private static int PressedDigit()
    {
        for (int d = 0; d <= 9; d++)
            if (Input.GetKeyDown(EngineKey.Digit0 + d) || Input.GetKeyDown(EngineKey.Keypad0 + d)) return d;
        return -1;
    }

    private bool RestsOnThisPuzzle()
    {
        var crosshair = Crosshair.ins;
        var p = pointer ?? (EngineObject.Alive(crosshair) ? crosshair : null);
        if (p is null) return false;
        // The crosshair keeps its last item after the ray leaves it; only a live hit on that item counts.
        if (ReferenceEquals(p, crosshair) && !(crosshair!.HasHit && Item.FromCollider(crosshair.hit.Collider)?.GameObject == crosshair.Item)) return false;
        var item = p.CurrentItem;
        if (item is null || item.IsDestroyed) return false;
        var asKey = item.GetComponent<KeyBoard>();
        if (asKey is not null) return electricLock is not null && ReferenceEquals(asKey.electricLock, electricLock);
        var asButton = item.GetComponent<ClickButton>();
        return asButton is not null && nineButtonLock is not null && ReferenceEquals(asButton.nineButtonLock, nineButtonLock);
    }
}
