/*
 * Checks a card reader that opens when the inventory holds enough cards of its kind. PickUpKeys
 * fills the inventory, Reader builds the lock and sends its success and defeat events to the
 * shared _outcomes list, and Face reads the look from the name of the current material. Most tests
 * arm the reader with OnActive before they select it, then compare outcomes, sounds, collider and
 * face. The engine must be ticked for the blink after a refusal to advance.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Items;
using Hollowlight.Game.Tests.Support;
using Key = Hollowlight.Game.Items.Key;

namespace Hollowlight.Game.Tests.Locks;

[Collection(Registries.Name)]
public sealed class KeyLockTests : IDisposable
{
    private readonly ItemFixture _f = new();
    private readonly List<string> _outcomes = new();

    public void Dispose() => _f.Dispose();

    private void PickUpKeys(int kind, int count)
    {
        // The index keeps the object names distinct, while the shared id makes the cards count as
        // one kind.
        for (int i = 0; i < count; i++) _f.Make<Key>("Card" + kind + "_" + i, configure: k => k.id = kind).Select(false);
    }

    private CardLock Reader(int kind = 2, int totalKey = 1)
    {
        _f.Engine.BeginBuild();
        var reader = LockVisuals.CardReader("Reader", new Vector3(0, 1, 2), kind, totalKey);
        _f.Engine.EndBuild();
        reader.success.AddListener(() => _outcomes.Add("success"));
        reader.defeat.AddListener(() => _outcomes.Add("defeat"));
        return reader;
    }

    private string? Face(CardLock reader) => reader.meshRenderer!.Material?.Name;

    /// <summary>
    /// The reader opens when held &gt;= totalKey: 3 needed with 2 held refuses, and 2 needed with 5
    /// held opens. A reader that needs 0 opens with an empty hand.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(2, 5, true)]
    public void A_reader_opens_only_with_enough_cards_of_its_kind_and_keeps_them(int totalKey, int held, bool opens)
    {
        PickUpKeys(kind: 4, count: held);
        // Five cards would satisfy each totalKey in the rows, so a reader that ignored the kind
        // would open in the refusing rows too.
        PickUpKeys(kind: 1, count: 5); // another kind never counts
        var reader = Reader(kind: 4, totalKey: totalKey);
        reader.OnActive(true);

        reader.Select(true);

        Assert.Equal(opens ? ["success"] : [], _outcomes);
        Assert.Equal(opens, reader.IsOpen);
        // The number held is unchanged after opening, so the cards are not used up.
        Assert.Equal(held, _f.Inventory.Count(4));
    }

    [Fact]
    public void Without_the_card_the_reader_blinks_error_and_on_and_runs_no_defeat_then_opens_once_with_it()
    {
        var reader = Reader(kind: 2, totalKey: 1);
        reader.OnActive(true);
        var l = LockVisuals.Shared;

        var refused = _f.SoundsDuring(() => reader.Select(true));
        // Starts with the face right after the refusal and then adds a name when it differs from
        // the last one. The list therefore holds the changes, not the frames, and does not depend
        // on how long each blink lasts.
        var faces = new List<string?> { Face(reader) };
        for (int frame = 0; frame < 60; frame++)
        {
            _f.Engine.Tick(GameWorld.Frame);
            if (Face(reader) != faces[^1]) faces.Add(Face(reader));
        }

        Assert.Equal((1, "error"), refused);
        Assert.Equal([l.Error.Name, l.On.Name, l.Error.Name, l.On.Name], faces);
        Assert.Empty(_outcomes);
        Assert.True(reader.m_collider!.Enabled); // it can be tried again

        PickUpKeys(kind: 2, count: 1);
        var opened = _f.SoundsDuring(() => reader.Select(true));
        // Once open, the reader ignores both forms of Select: no sound, and no second success in
        // _outcomes.
        var again = _f.SoundsDuring(() => { reader.Select(true); reader.Select(false); });

        Assert.Equal((2, "success"), opened); // "click", then "success"
        Assert.Equal((0, (string?)null), again);
        Assert.Equal(["success"], _outcomes);
        Assert.Equal(l.Done.Name, Face(reader));
        Assert.False(reader.m_collider.Enabled);
        Assert.Equal(l.Done, reader.materials[LockFace.Slot]);
    }

    [Fact]
    public void Opening_in_the_middle_of_a_blink_keeps_the_done_look()
    {
        var reader = Reader();
        reader.OnActive(true);
        reader.Select(true);
        // One frame puts the reader inside its blink before the hint arrives. The long run
        // afterwards gives a leftover blink step time to overwrite the done face, which would fail
        // the test.
        _f.Engine.Tick(GameWorld.Frame);
        reader.AutoSolve(); // a hint opens it while it still blinks
        _f.Engine.Run(60);

        Assert.Equal(LockVisuals.Shared.Done.Name, Face(reader));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Arming_a_reader_switches_its_collider_and_face(bool active)
    {
        var reader = Reader();
        reader.OnActive(active);

        Assert.Equal(active, reader.m_collider!.Enabled);
        Assert.Equal((active ? LockVisuals.Shared.On : LockVisuals.Shared.Off).Name, Face(reader));
    }

    [Fact]
    public void A_reader_without_a_face_or_collider_still_reports_its_outcome()
    {
        var reader = Reader();
        // The renderer is destroyed along with its object while the collider reference is simply
        // cleared, so the reader meets both a dead and a null part. The later run covers frames
        // after opening, where a missing part could still log an error.
        EngineObject.Destroy(reader.meshRenderer!.GameObject);
        reader.m_collider = null;
        _f.Engine.Tick(GameWorld.Frame);
        PickUpKeys(kind: 2, count: 1);

        reader.OnActive(true);
        reader.Select(true);
        _f.Engine.Run(30);

        Assert.Equal(["success"], _outcomes);
        Assert.Empty(_f.World.Logs.Errors);
    }
}
