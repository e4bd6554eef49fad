/*
 * Checks one rule for the static ins field of five component types: creating a component sets it,
 * a later one replaces it, and destruction clears it only if it still holds the destroyed object.
 * The same test body runs once per kind, with Of turning the name into functions that add the
 * component and read its field.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Core;

using Hollowlight.Game.Players;

[Collection(Registries.Name)]
public sealed class RegistryTests
{
    public static TheoryData<string> Kinds => ["GameManager", "Player", "UIManager", "AudioManager", "PointManager"];

    /// <summary>
    /// Ins is a function and not a value because the field must be read afresh after each change.
    /// The last arm also catches names that are not listed, so a new kind needs its own arm.
    /// </summary>
    private static (Func<GameObject, Behaviour> Add, Func<Behaviour?> Ins) Of(string kind) => kind switch
    {
        "GameManager" => (g => g.AddComponent<GameManager>(), () => GameManager.ins),
        "Player" => (g => g.AddComponent<Player>(), () => Player.ins),
        "UIManager" => (g => g.AddComponent<UIManager>(), () => UIManager.ins),
        "AudioManager" => (g => g.AddComponent<AudioManager>(), () => AudioManager.ins),
        _ => (g => g.AddComponent<PointManager>(), () => PointManager.ins),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_registry_is_set_on_creation_replaces_an_earlier_one_and_is_cleared_only_by_its_own_destruction(string kind)
    {
        GameWorld.ClearRegistries();
        using var engine = new GameEngine();
        var (add, ins) = Of(kind);

        var first = add(new GameObject("first"));
        Assert.Same(first, ins());
        var second = add(new GameObject("second"));
        Assert.Same(second, ins());

        // The replaced object goes first, since its destruction must not wipe the entry that now
        // belongs to the second.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Same(second, ins());
        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Null(ins());
    }
}
