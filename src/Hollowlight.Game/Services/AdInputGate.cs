using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Game.Services;

/// <summary>
/// Stands between the host's input source and the game while a full-screen ad or the consent dialog is up: the
/// host's input goes into <see cref="Captured"/>, which only the overlay reads, and the game's own state sees
/// nothing (its held keys and pointers are released once, when the gate closes). Open, it passes everything through.
/// </summary>
public sealed class AdInputGate : IInputSource
{
    public AdInputGate(IInputSource? inner) => Inner = inner;

    /// <summary>The host's source.</summary>
    public IInputSource? Inner { get; set; }

    /// <summary>While true the game's state receives nothing.</summary>
    public bool Blocking { get; private set; }

    /// <summary>This frame's input as the host reported it, while blocking.</summary>
    public InputState Captured { get; } = new();

    private bool _releasePending;

    public void Block()
    {
        if (Blocking) return;
        Blocking = true;
        _releasePending = true;
        // The keys this state last saw held were let go while the gate stood open (the Enter that answered the
        // last card): without this the next card would wait for a release it never gets and miss the next press.
        Captured.ReleaseAll();
        // And the presses it saw on its last blocked frame (the Esc that closed the last card) are not this card's:
        // read again at once, they would skip a rewarded card the moment it came up.
        Captured.BeginFrame();
    }

    public void Unblock() => Blocking = false;

    public void Sample(InputState state, GameTime time)
    {
        if (!Blocking)
        {
            Inner?.Sample(state, time);
            return;
        }
        if (_releasePending)
        {
            // Whatever the player held when the ad came up is let go, so nothing keeps walking under the ad.
            state.ReleaseAll();
            _releasePending = false;
        }
        state.CursorLock = CursorLockMode.None;
        state.CursorVisible = true;
        Captured.BeginFrame();
        Inner?.Sample(Captured, time);
    }

    /// <summary>True when a press that began inside <paramref name="screenRect"/> was released inside it this frame (mouse or touch).</summary>
    public bool Tapped(in Hollowlight.Engine.UI.Rect screenRect)
    {
        var s = Captured;
        for (int i = 0; i < s.PointerCount; i++)
        {
            var p = s.GetPointer(i);
            if (p.Phase == PointerPhase.Ended && Inside(screenRect, p.PressPosition) && Inside(screenRect, p.Position)) return true;
        }
        return false;
    }

    private static bool Inside(in Hollowlight.Engine.UI.Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>The gate on the engine's input, wrapping whatever source the host set (installed on first use, and again if the host replaced it).</summary>
    public static AdInputGate Install(GameEngine engine)
    {
        var input = InputSystem.Of(engine);
        if (input.Source is AdInputGate gate) return gate;
        var existing = engine.GetService<AdInputGate>();
        if (existing is not null)
        {
            existing.Inner = input.Source;
            input.Source = existing;
            return existing;
        }
        gate = new AdInputGate(input.Source);
        input.Source = gate;
        engine.SetService(gate);
        return gate;
    }
}
