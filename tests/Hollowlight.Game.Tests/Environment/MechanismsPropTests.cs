/*
 * Exercises the props a player or drone acts on: scene lights, pressure plates, colour lamps, a
 * dynamo, books and glass. A test starts a GameWorld through World, attaches counters or lists to
 * a prop's events, triggers it by a direct call such as Select or by moving a body, and lets time
 * run. It then compares the events, sounds, counters and transforms. Running the world for a
 * moment before the first trigger lets the components start.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Environment;

/// <summary>A colour-light lock standing in for the puzzle: the colour cycle and a tally of what the lamps report.</summary>
public sealed class FakeColorLock : IColorLightLock
{
    public readonly List<Material> colours = new();
    /// <summary>
    /// Kept in order of arrival, so a test can check the sequence of +1 and -1 as well as their
    /// sum.
    /// </summary>
    public readonly List<int> reports = new();
    /// <summary>
    /// Names the materials C0, C1 and so on. Their place in the list is the colour index a lamp
    /// steps through.
    /// </summary>
    public FakeColorLock(int count) { for (int i = 0; i < count; i++) colours.Add(new Material($"C{i}")); }
    public IReadOnlyList<Material> materials => colours;
    public void CheckLight(int value) => reports.Add(value);
}

[Collection(Registries.Name)]
public sealed class MechanismsPropTests
{
    /// <summary>
    /// The HUD is needed by the dynamo test, which takes its control panel from w.Ui. The layers
    /// are installed before any prop exists, so bodies can be given PlayerLayers.Player.
    /// </summary>
    private static GameWorld World()
    {
        var w = new GameWorld(hud: true);
        PlayerLayers.Install(w.Engine, w.Game.layerData);
        return w;
    }

    [Fact]
    public void Light_manager_sets_the_scene_ambient_to_its_dark_then_light_colour()
    {
        using var w = World();
        w.Lights.colorDark = new Rgba(0.01f, 0.02f, 0.03f);
        w.Lights.colorLight = new Rgba(0.5f, 0.4f, 0.3f);
        // The ambient is read back from the engine's render world, which shows that the switch
        // reaches the scene and not just the manager.
        var render = RenderWorld.For(w.Engine);
        w.Lights.DarkMode();
        Assert.Equal(w.Lights.colorDark, render.Settings.Ambient);
        w.Lights.LightMode();
        Assert.Equal(w.Lights.colorLight, render.Settings.Ambient);
        Assert.Same(w.Lights.renderSettings, w.Lights.GetComponent<RenderSettings>());
    }

    [Fact]
    public void Light_manager_switched_while_its_scene_is_torn_down_does_nothing_and_logs_nothing()
    {
        // A plate released by the teardown calls DarkMode on a manager whose settings object is already gone.
        using var w = World();
        // The settings and the manager share one object, so destroying it takes both away while
        // the test still holds references to them.
        var settings = new GameObject("Settings").AddComponent<RenderSettings>();
        var lights = settings.GameObject.AddComponent<LightManager>();
        lights.renderSettings = settings;
        w.Run(0.05);
        EngineObject.Destroy(settings.GameObject);
        w.Run(0.05);
        // Counted before the calls, so that errors logged earlier do not affect the result.
        int errors = w.Logs.Entries.Count(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
        lights.DarkMode();
        lights.LightMode();
        // LightMode was called last, yet the ambient is still the dark colour, so that call
        // changed nothing.
        Assert.Equal(lights.colorDark, lights.Ambient);
        Assert.Equal(errors, w.Logs.Entries.Count(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error));
    }

    [Fact]
    public void Plate_counter_stays_within_bounds_and_only_all_three_pressed_succeeds()
    {
        using var w = World();
        var system = new GameObject("Plates").AddComponent<PressurePlateSystem>();
        system.totalPlate = 3;
        var log = new List<string>();
        // Each entry records the counter at the moment of the event, which proves that the counter
        // is updated before listeners are told.
        system.Success.AddListener(() => log.Add($"S{system.currentPlate}"));
        system.Defeat.AddListener(() => log.Add($"D{system.currentPlate}"));
        // The counter is held between 0 and 3. The first -1 stays at 0, the fourth +1 stays at 3,
        // and the last -1 stays at 0 again. A call that hits a bound still raises its event, so
        // nine calls give nine entries.
        foreach (var v in new[] { -1, 1, 1, 1, 1, -1, -1, -1, -1 }) system.CheckLock(v);
        Assert.Equal(new[] { "D0", "D1", "D2", "S3", "S3", "D2", "D1", "D0", "D0" }, log);
    }

    /// <summary>
    /// Makes a kinematic box that stays where the test puts it, so it enters or leaves a plate when
    /// its position is assigned.
    /// </summary>
    private static GameObject Body(string name, Vector3 at, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return go;
    }

    [Fact]
    public void Plate_presses_only_for_character_layers_a_second_character_changes_nothing_and_the_first_to_leave_releases()
    {
        using var w = World();
        var e = w.Engine;
        e.BeginBuild();
        var plate = MechanismKit.Plate(Vector3.Zero);
        var system = new GameObject("Plates").AddComponent<PressurePlateSystem>();
        system.totalPlate = 1;
        // Connects the plate's presses and releases to the system's counter, which is checked
        // below through currentPlate.
        system.Attach(plate);
        var crate = Body("Crate", new Vector3(5f, 0.5f, 0f), 0);
        var first = Body("First", new Vector3(-5f, 0.5f, 0f), PlayerLayers.Player);
        var second = Body("Second", new Vector3(-5f, 0.5f, 3f), PlayerLayers.Player);
        e.EndBuild();
        int pressed = 0, released = 0;
        plate.success.AddListener(() => pressed++);
        plate.defeat.AddListener(() => released++);
        w.Run(0.2);
        var button = plate.buttonTrans!;
        Assert.Equal(0.2f, plate.RestHeight, 4);

        // The crate is on layer 0, not a character layer, so its arrival must not press the plate.
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        w.Run(0.3);
        Assert.False(plate.isActivate);
        Assert.Equal(0, pressed);

        first.Transform.Position = new Vector3(0.2f, 0.5f, 0f);
        w.Run(0.2);
        Assert.True(plate.isActivate);
        Assert.Same(first, plate.LastObject);
        Assert.Same(plate.materialOn, plate.meshRenderer!.Material);
        // A second character arrives while the plate is already down, which must not raise success
        // again.
        second.Transform.Position = new Vector3(-0.2f, 0.5f, 0f);
        // Gives the button time to finish its travel before its height is compared.
        w.Run(1.2);
        Assert.Equal(1, pressed);
        Assert.Equal(PressurePlate.PressedHeight, button.LocalPosition.Y, 3);
        Assert.Equal(1, system.currentPlate);

        // The crate leaving (a body the plate never counted) releases it: leaving tests no layer.
        crate.Transform.Position = new Vector3(5f, 0.5f, 0f);
        w.Run(0.2);
        Assert.False(plate.isActivate);
        Assert.Equal(1, released);
        Assert.Same(plate.materialOff, plate.meshRenderer.Material);
        Assert.Null(plate.LastObject);
        w.Run(1.2);
        Assert.Equal(0.2f, button.LocalPosition.Y, 3);
        Assert.Equal(0, system.currentPlate);

        // The characters still standing there do not press it again until one enters anew.
        first.Transform.Position = new Vector3(-5f, 0.5f, 0f);
        // The plate is already released, so a character leaving it now must not release it a
        // second time.
        w.Run(0.2);
        Assert.Equal(1, released);
        first.Transform.Position = new Vector3(0.2f, 0.5f, 0f);
        w.Run(0.2);
        // Second is still standing on the plate at this point. The press comes from first entering
        // anew.
        Assert.Equal(2, pressed);
    }

    [Fact]
    public void Colour_lamp_counts_on_its_first_frame_leaves_after_one_selection_and_returns_after_the_third()
    {
        using var w = World();
        var colorLock = new FakeColorLock(3);
        w.Engine.BeginBuild();
        var go = new GameObject("Lamp");
        var renderer = go.AddComponent<MeshRenderer>();
        var symbol = new GameObject("Symbol", go.Transform).AddComponent<TextMesh>();
        var lamp = go.AddComponent<ColorLight>();
        // The lamp starts on colour 0 and its id is 0, so it already matches and reports +1 by
        // itself before anyone selects it.
        lamp.id = 0;
        lamp.colorLightLock = colorLock;
        lamp.meshRenderer = renderer;
        lamp.symbol = symbol;
        var collider = new GameObject("Collider", go.Transform).AddComponent<BoxCollider>();
        lamp.m_collider = collider;
        w.Engine.EndBuild();
        w.Run(0.1);
        Assert.Equal(new[] { 1 }, colorLock.reports);
        Assert.True(lamp.isDone);

        int sounds = w.Audio.SoundCount;
        // Moves from colour 0 to 1. The lamp stops matching, which reports -1, and the true
        // argument goes with the sound.
        lamp.Select(true);
        Assert.Equal(Constant.enter, w.Audio.LastSound);
        Assert.Equal(sounds + 1, w.Audio.SoundCount);
        Assert.Same(colorLock.colours[1], renderer.Material);
        Assert.Equal(ColorLight.SymbolFor(1), symbol.Text);
        // Moves from colour 1 to 2 silently. The lamp was not matching before and is not now, so
        // nothing is reported.
        lamp.Select(false);
        Assert.Equal(sounds + 1, w.Audio.SoundCount);
        // With three colours the step after 2 wraps round to 0, which matches the id again and
        // reports +1.
        lamp.Select(false);
        Assert.Equal(0, lamp.currentId);
        Assert.Equal(new[] { 1, -1, 1 }, colorLock.reports);
        Assert.Distinct(new[] { ColorLight.SymbolFor(0), ColorLight.SymbolFor(1), ColorLight.SymbolFor(2) });

        lamp.OnActive(false);
        Assert.False(collider.Enabled);
    }

    [Fact]
    public void Colour_lamp_without_lock_colours_logs_an_error_and_shows_nothing()
    {
        using var w = World();
        var lamp = new GameObject("Lamp").AddComponent<ColorLight>();
        // The lamp has no lock assigned, so it has no colours to cycle through. Selecting it must
        // leave currentId at 0 and not throw.
        w.Run(0.1);
        lamp.Select(true);
        Assert.Equal(0, lamp.currentId);
        Assert.Contains(w.Logs.Entries, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error && l.Message.Contains("ColorLight"));
    }

    [Fact]
    public void Dynamo_opens_the_control_panel_whose_win_runs_the_dynamo_success_and_is_single_use()
    {
        using var w = World();
        var dynamo = new GameObject("Dynamo").AddComponent<Dynamo>();
        var collider = new GameObject("Collider", dynamo.Transform).AddComponent<BoxCollider>();
        dynamo.m_collider = collider;
        int won = 0;
        dynamo.success.AddListener(() => won++);
        var panel = w.Ui!.controlPanel!;
        // Closed beforehand, so finding it active later proves that Select opened it.
        panel.GameObject.SetActive(false);
        w.Run(0.1);
        dynamo.Select(true);
        Assert.Equal(Constant.click, w.Audio.LastSound);
        Assert.Same(panel, dynamo.controlPanel);
        Assert.True(panel.GameObject.ActiveSelf);
        // Switching the collider off is what makes the dynamo single use; SetActive(true) turns it
        // back on below.
        Assert.False(collider.Enabled);
        Assert.Equal(0, won);
        // Stands for the player winning on the panel: raising done must be passed on to the
        // dynamo's own success.
        panel.done.Invoke();
        Assert.Equal(1, won);
        dynamo.SetActive(true);
        Assert.True(collider.Enabled);
        // Selecting again binds once, not twice.
        dynamo.Select(false);
        panel.done.Invoke();
        // One win from each of the two rounds. A listener left over from the first selection would
        // bring the count to 3.
        Assert.Equal(2, won);
    }

    /// <summary>
    /// Builds a book and the ceiling light it pushes. The light has neither gravity nor drag, so
    /// the pushes of 20 N downward are what moves it, and its speed can be worked out by hand.
    /// </summary>
    private static (BookFall Book, Rigidbody Light) FallingBook(GameWorld w, float lightHeight)
    {
        w.Engine.BeginBuild();
        var book = new GameObject("Book").AddComponent<BookFall>();
        book.m_collider = new GameObject("Collider", book.Transform).AddComponent<BoxCollider>();
        var light = new GameObject("CeilingLight");
        light.Transform.Position = new Vector3(0f, lightHeight, 0f);
        light.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var body = light.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Drag = 0f;
        book.rb_Light = body;
        book.direction = new Vector3(0f, -20f, 0f);
        w.Engine.EndBuild();
        w.Run(0.1);
        return (book, body);
    }

    [Fact]
    public void Book_falls_once_for_a_drone_flying_along_its_forward_and_not_against_it()
    {
        using var w = World();
        var (book, _) = FallingBook(w, 17f);
        int fell = 0;
        book.success.AddListener(() => fell++);
        // A drone flying against the book's forward has no effect, and the collider stays on for a
        // later hit.
        book.OnConllisonDrone(-book.Transform.Forward);
        Assert.Equal(0, fell);
        Assert.True(book.m_collider!.Enabled);
        // This direction is 45 degrees off forward but still has a positive part along it, so it
        // counts as a hit.
        book.OnConllisonDrone(book.Transform.Forward + book.Transform.Right);
        Assert.Equal(1, fell);
        Assert.False(book.m_collider.Enabled);
        // A further hit from a good direction is ignored, because the book has already fallen.
        book.OnConllisonDrone(book.Transform.Forward);
        Assert.Equal(1, fell);
        Assert.False(book.HasFallen == false);
    }

    [Fact]
    public void Fallen_book_pushes_the_light_once_a_second_until_it_is_below_fifteen_metres()
    {
        using var w = World();
        var (book, light) = FallingBook(w, 15.8f);
        book.FinishAnim();
        // The first push comes at once when the fall ends, not a second later.
        Assert.Equal(1, book.Pushes);
        // Each push gives 20 N × 0.02 s = 0.4 m/s downwards, with no gravity: 0.4 m in the first second, then 0.8.
        w.Run(1.05);
        Assert.Equal(2, book.Pushes);
        w.Run(1.0);
        // 15.8 - 0.4 - 0.8 leaves the light at about 14.6 m, under the limit of 15.
        Assert.True(light.Transform.Position.Y < 15f, $"{light.Transform.Position}");
        int pushes = book.Pushes;
        // Three more seconds would hold about three more pushes if the limit did not stop them.
        w.Run(3.0);
        Assert.Equal(pushes, book.Pushes);
    }

    [Fact]
    public void Fallen_book_stops_pushing_a_light_that_was_switched_off()
    {
        using var w = World();
        // From 40 m the light stays far above the 15 m limit for the whole test, so the pushes can
        // end just because it was switched off.
        var (book, light) = FallingBook(w, 40f);
        book.FinishAnim();
        light.GameObject.SetActive(false);
        w.Run(3.0);
        Assert.Equal(1, book.Pushes);
    }

    [Fact]
    public void Book_without_an_animator_tips_over_and_ends_its_fall_itself()
    {
        using var w = World();
        var (book, _) = FallingBook(w, 17f);
        book.OnConllisonDrone(book.Transform.Forward);
        w.Run(1.0);
        // The test does not call FinishAnim here, so a first push proves that the book reached the
        // end of its fall unaided.
        Assert.Equal(1, book.Pushes);
    }

    [Fact]
    public void Withdrawn_book_slides_home_over_one_second_and_reports_to_the_shelf_only_then_and_only_once()
    {
        using var w = World();
        w.Engine.BeginBuild();
        var shelf = new GameObject("Shelf").AddComponent<BookShelf>();
        // One book is enough to open the shelf, so a single report raises its success.
        shelf.totalBook = 1;
        int opened = 0;
        shelf.success.AddListener(() => opened++);
        var slot = new GameObject("Slot");
        var item = slot.AddComponent<BookWithdrawn>();
        var model = new GameObject("Book", slot.Transform).Transform;
        // The book begins 0.3 m out of its slot and slides to the local origin.
        model.LocalPosition = new Vector3(0f, 0f, -0.3f);
        item.book = model;
        item.bookShelf = shelf;
        item.m_collider = new GameObject("Collider", slot.Transform).AddComponent<BoxCollider>();
        w.Engine.EndBuild();
        w.Run(0.1);
        int pulled = 0;
        item.success.AddListener(() => pulled++);
        item.Select(true);
        Assert.Equal(Constant.booktap, w.Audio.LastSound);
        // The book's own success is raised at the selection, while the report to the shelf waits
        // for the slide to end.
        Assert.Equal(1, pulled);
        Assert.False(item.m_collider!.Enabled);
        w.Run(0.5);
        // Halfway through the second the book should be near -0.15, half of its 0.3 m.
        Assert.InRange(model.LocalPosition.Z, -0.2f, -0.1f);
        Assert.Equal(0, shelf.currentBook);
        // A second selection in the middle of the slide must neither raise success again nor lead
        // to another report.
        item.Select(true);
        Assert.Equal(1, pulled);
        // Brings the total to 1.05 s, just past the end of the slide.
        w.Run(0.55);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.Equal(1, shelf.currentBook);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Tempered_pane_is_drawn_as_thin_as_its_shards_not_as_a_block()
    {
        using var w = World();
        var glass = MechanismKit.TemperedPane(new Vector3(0f, 2f, 3f), new Vector2(2f, 1.5f));
        var look = glass.GetComponentInChildren<MeshRenderer>()!;
        // LossyScale is the size in the world with the parents' scale included. A value of 1 here
        // would draw the pane a metre thick.
        Assert.InRange(look.Transform.LossyScale.Z, 0.01f, 0.06f);
        Assert.Equal(2f, look.Transform.LossyScale.X, 3);
        Assert.Equal(1.5f, look.Transform.LossyScale.Y, 3);
    }

    [Fact]
    public void Tempered_glass_shatters_only_when_opened_as_a_lock_into_heavy_shards_that_are_cleared_later()
    {
        using var w = World();
        w.Engine.BeginBuild();
        // A grid of 2 by 2 gives the four shards counted below. The pane then needs one key, the
        // item with id 7.
        var glass = MechanismKit.TemperedPane(new Vector3(0f, 2f, 3f), new Vector2(2f, 1.5f), 2, 2);
        glass.totalKey = 1;
        glass.id = 7;
        glass.ShardMass = 2f;
        glass.ShardsLifetime = 1.5f;
        var inventory = new GameObject("Inventory").AddComponent<ItemManager>();
        // The pane finds its keys through the game's item manager, so the inventory has to be
        // assigned before the first selection.
        w.Game.itemManager = inventory;
        w.Engine.EndBuild();
        w.Run(0.1);
        int opened = 0, refused = 0;
        glass.success.AddListener(() => opened++);
        glass.defeat.AddListener(() => refused++);

        // Item 7 is not held yet: the lock refuses, the pane stays and no shards are created.
        glass.Select(true);
        Assert.Equal(1, refused);
        Assert.True(glass.GameObject.ActiveSelf);
        Assert.Null(glass.Instance);

        inventory.AddItem(7);
        glass.Select(true);
        Assert.Equal(1, opened);
        Assert.Equal(Constant.breakglass, w.Audio.LastSound);
        Assert.False(glass.GameObject.ActiveSelf);
        var copy = glass.Instance!;
        Assert.Equal(glass.Transform.Position, copy.Transform.Position);
        // The broken copy takes on the pane's width and height, so the shards fill the same area.
        Assert.Equal(new Vector3(2f, 1.5f, 1f), copy.Transform.LocalScale);
        Assert.Equal(4, copy.Transform.ChildCount);
        for (int i = 0; i < copy.Transform.ChildCount; i++)
        {
            var shard = copy.Transform.GetChild(i).GameObject;
            Assert.Equal(2f, shard.GetComponent<Rigidbody>()!.Mass);
            Assert.Same(glass.ShardMaterial, shard.GetComponent<MeshRenderer>()!.Material);
        }
        var shardBody = copy.Transform.GetChild(0).GameObject.GetComponent<Rigidbody>()!;
        var shardStart = shardBody.Transform.Position;
        w.Run(0.5);
        Assert.True(shardBody.Transform.Position.Y < shardStart.Y, "shards fall");
        // Together with the 0.5 s above this makes 1.7 s, beyond the 1.5 s lifetime, so the copy
        // with its shards must be gone.
        w.Run(1.2);
        Assert.False(EngineObject.Alive(copy));
    }

    [Fact]
    public void Tempered_glass_without_templates_logs_an_error_and_still_vanishes()
    {
        using var w = World();
        var glass = new GameObject("Pane").AddComponent<TemperedGlass>();
        w.Run(0.1);
        // Opens the pane without a key. There are no shards to put in its place, but hiding the
        // pane and the breaking sound must still happen, so the error does not block the player.
        glass.AutoSolve();
        Assert.False(glass.GameObject.ActiveSelf);
        Assert.Equal(Constant.breakglass, w.Audio.LastSound);
        Assert.Contains(w.Logs.Entries, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error && l.Message.Contains("TemperedGlass"));
    }

    [Fact]
    public void Glass_object_is_pushed_by_the_drone_two_hundred_times_its_direction()
    {
        using var w = World();
        var go = new GameObject("Vase");
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var glass = go.AddComponent<BrokenGlass>();
        glass.rb = body;
        w.Run(0.1);
        glass.OnConllisonDrone(new Vector3(0f, 0f, 1f));
        // The push shows up as velocity once a fixed step has run. The narrow range also shows
        // that it acts for one step, as a second would bring the speed to 8 m/s.
        w.Engine.Tick(GameWorld.Frame);
        w.Engine.Tick(GameWorld.Frame);
        // 200 N on 1 kg for one 0.02 s step.
        Assert.InRange(body.Velocity.Z, 3.9f, 4.1f);
    }
}
