using Hollowlight.Engine;

using Hollowlight.Game.UI;

namespace Hollowlight.Game.Scenes;

/// <summary>What happens when the key pressed for an action already drives another one.</summary>
public enum KeyConflictPolicy
{
    /// <summary>The other action takes the rebound action's old key.</summary>
    Swap,
    /// <summary>Nothing changes; the player is told which action uses the key.</summary>
    Refuse,
}

public enum RebindOutcome
{
    Bound,
    /// <summary>The key already was the action's first key.</summary>
    Unchanged,
    Swapped,
    Refused,
    Cancelled,
}

/// <summary>The result of one rebinding, with a line fit to show the player.</summary>
public readonly record struct RebindResult(RebindOutcome Outcome, string Action, Key Key, string? OtherAction, string Message)
{
    public bool Changed => Outcome is RebindOutcome.Bound or RebindOutcome.Swapped;
}

/// <summary>
/// Rebinding the action map by one pressed key: the key replaces the action's first key (its other keys stay),
/// Escape cancels, the left mouse button stays with the menus, and a key another action uses is swapped or
/// refused by <see cref="KeyConflictPolicy"/>.
/// </summary>
public static class DesktopSettingsKeys
{
    /// <summary>The key that cancels a rebinding instead of being bound.</summary>
    public const Key CancelKey = Key.Escape;

    /// <summary>The player's name of an action ("Move forward").</summary>
    public static string DisplayName(string action) => UiText.Get("Action" + action, EnglishName(action));

    private static string EnglishName(string action) => action switch
    {
        InputActions.MoveForward => "Move forward",
        InputActions.MoveBack => "Move back",
        InputActions.MoveLeft => "Move left",
        InputActions.MoveRight => "Move right",
        InputActions.Jump => "Jump",
        InputActions.Sprint => "Sprint",
        InputActions.PickUp => "Pick up / use",
        InputActions.Drone => "Drone",
        InputActions.Teleport => "Teleport drone",
        InputActions.Pause => "Pause",
        InputActions.K => "Platform switch",
        InputActions.Submit => "Confirm",
        InputActions.Settings => "Settings",
        InputActions.BoatGo => "Boat: go",
        InputActions.BoatStop => "Boat: stop",
        InputActions.Fire => "Fire",
        InputActions.Leave => "Leave the gun",
        InputActions.HudToggle => "Show / hide HUD",
        InputActions.Journal => "Journal",
        InputActions.Hint => "Free hint",
        "MoreSettings" => "More settings",
        _ => action,
    };

    private static string Format(string template, string a, string b) => string.Format(System.Globalization.CultureInfo.InvariantCulture, template, a, b);

    public static RebindResult Rebind(InputMap map, string action, Key key, KeyConflictPolicy policy = KeyConflictPolicy.Swap)
    {
        ArgumentNullException.ThrowIfNull(map);
        string name = DisplayName(action);
        if (!map.TryGetAction(action, out var target))
            return new(RebindOutcome.Refused, action, key, null, $"There is no action called {action}.");
        if (key == Key.None || key == CancelKey)
            return new(RebindOutcome.Cancelled, action, key, null, Format(UiText.Get("RebindKeeps", "{0} keeps {1}."), name, Label(map, action)));
        if (key == Key.MouseLeft)
            return new(RebindOutcome.Refused, action, key, null, UiText.Get("RebindMouse", "The left mouse button is kept for the menus."));

        var current = target.Bindings;
        Key old = current.Length > 0 ? current[0] : Key.None;
        if (old == key) return new(RebindOutcome.Unchanged, action, key, null, Format(UiText.Get("RebindSame", "{0} is already on {1}."), name, Keys.Label(key)));

        InputAction? other = null;
        foreach (var a in map.Actions)
        {
            if (ReferenceEquals(a, target)) continue;
            if (a.Bindings.IndexOf(key) >= 0) { other = a; break; }
        }
        // The pressed key replaces the first key; the alternates (the arrows beside WASD) stay.
        var bound = Prepend(key, current.Length > 0 ? current[1..] : current);
        if (other is null)
        {
            map.Rebind(action, bound);
            return new(RebindOutcome.Bound, action, key, null, Format(UiText.Get("RebindBound", "{0} is now on {1}."), name, Keys.Label(key)));
        }
        string otherName = DisplayName(other.Name);
        if (policy == KeyConflictPolicy.Refuse)
            return new(RebindOutcome.Refused, action, key, other.Name, Format(UiText.Get("RebindTaken", "{0} is already used by {1}. Choose another key."), Keys.Label(key), otherName));

        // The other action gets the key this one gives up, in the same slot, so its other keys keep their order.
        var theirs = new List<Key>(other.Bindings.Length);
        foreach (var k in other.Bindings)
        {
            if (k != key) theirs.Add(k);
            else if (old != Key.None && other.Bindings.IndexOf(old) < 0) theirs.Add(old);
        }
        map.Rebind(other.Name, [.. theirs]);
        map.Rebind(action, bound);
        string gave = theirs.Count > 0 ? Format(UiText.Get("RebindMoved", "{0} moved to {1}."), otherName, Keys.Label(theirs[0])) : Format(UiText.Get("RebindNoKey", "{0} has no key now."), otherName, string.Empty);
        return new(RebindOutcome.Swapped, action, key, other.Name, Format(UiText.Get("RebindSwapped", "{0} is now on {1};"), name, Keys.Label(key)) + " " + gave);
    }

    /// <summary>The label of the action's first key, or "unbound".</summary>
    public static string Label(InputMap map, string action)
    {
        string l = map.GetLabel(action);
        return l.Length > 0 ? l : "no key";
    }

    private static Key[] Prepend(Key key, ReadOnlySpan<Key> rest)
    {
        var list = new List<Key>(rest.Length + 1) { key };
        foreach (var k in rest) if (k != key) list.Add(k);
        return [.. list];
    }
}
