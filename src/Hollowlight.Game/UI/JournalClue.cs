using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Game.UI;

/// <summary>
/// Something a puzzle needs that the player can look at: a plaque's colour and symbol, a sign, a note. Content puts
/// it on the object; once the player has looked at it (near enough, at the view's centre, nothing in between) the
/// journal writes its line under "Noticed". The line is a template of the "JournalClues" table with up to three values;
/// a value written "@Table/Key" is looked up too, so a colour's name follows the language.
/// </summary>
public sealed class JournalClue : Behaviour
{
    /// <summary>Key of the line's template in the "JournalClues" table ("Plaque": "Plaque {0}: {1}").</summary>
    public string key = string.Empty;

    /// <summary>The template's values {0}, {1}, {2}; "@Table/Key" names a localized text.</summary>
    public string first = string.Empty, second = string.Empty, third = string.Empty;

    /// <summary>The English line when the table has no template (it may use {0}, {1} and {2}).</summary>
    public string fallback = string.Empty;

    /// <summary>How near the eye must be, metres.</summary>
    public float range = 4f;

    /// <summary>Where the eye must look, relative to the object (its face).</summary>
    public Vector3 focus;

    /// <summary>Lines with the same group and order show in order (the notes of one code).</summary>
    public int order;

    /// <summary>The player has looked at it; its line is in the journal.</summary>
    public bool seen;

    public Vector3 FocusPoint => Transform.TransformPoint(focus);

    protected override void OnEnable() => Journal.Register(this);

    protected override void OnDisable() => Journal.Unregister(this);
}
