/*
 * Drives the chapter in a simulated world: a test jumps to a step, operates an object as the
 * player or drone would, advances game time, and checks the step, the spoken lines and the hint on
 * offer. Timing is tested by stopping just short of a delay and then running just past it. Most
 * tests note the current time first and look only at lines spoken after it, so what the jump
 * itself set off earlier does not count.
 */
using System.Numerics;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Chapters;

/// <summary>
/// What the wing's objects report, through the level's own wiring: the batteries, the light pieces, the plate, the
/// cases where the player is ahead of the script, and reminders that speak after the chapter has moved on.
/// </summary>
[Collection(Registries.Name)]
public sealed class Chapter1HandlerTests : IDisposable
{
    private readonly Chapter1World _w = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each one starts
    /// from its own world, already 5.5 s into the chapter.
    /// </summary>
    public Chapter1HandlerTests() => _w.Run(5.5);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A tuple of values, so a copy taken earlier can be compared with a later reading to show that
    /// the hint did not change.
    /// </summary>
    private (int, string, string, string) Offer => (_w.Hints.indexSprite, _w.Hints.title, _w.Hints.callbacktxt, _w.Hints.callback);

    /// <summary>
    /// Keeps repeats, so comparing with a list checks count and order as well as which lines spoke.
    /// </summary>
    private List<string> KeysSince(double t) => _w.LinesSince(t).ConvertAll(l => l.Key);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Step_3_asks_for_the_washroom_door_unless_the_cabinet_glass_is_already_broken(bool glassFirst)
    {
        _w.Enter(2);
        _w.Run(3);
        if (glassFirst)
        {
            // Breaking the glass during step 2 already puts the cabinet's result in the hint,
            // before the gate that leads to step 3 is passed.
            _w.Registry.locks[Chapter1Index.LockCabinetGlass].Select(true);
            Assert.True(_w.Chapter.isBreakGlass_1);
            Assert.Equal((0, "H0", "CB0", "Callback0"), Offer);
        }
        var before = Offer;
        double t = _w.Now;

        _w.Pass(Chapter1Index.GateWashroomLobby);
        _w.Tick();
        // The same 9 s serve both rows: long enough for both lines and the new hint in one, and a
        // stretch of silence in the other.
        _w.Run(9);

        Assert.Equal(3, _w.Chapter.step);
        if (glassFirst)
        {
            Assert.Empty(KeysSince(t));
            Assert.Equal(before, Offer);
        }
        else
        {
            Assert.Equal(["CC12", "CC13"], KeysSince(t));
            Assert.Equal((1, "H1", "CB1", "Callback1"), Offer);
        }
    }

    [Fact]
    public void The_washroom_handle_opens_the_door_and_enters_step_4_whose_reminder_names_the_cabinet()
    {
        _w.Enter(3);
        _w.Item(Chapter1Index.GroupWashroom, 0).Select(true);
        _w.Tick();
        Assert.True(_w.Chapter.isOpendoorWC);
        Assert.Equal(["open"], _w.Door(Chapter1Index.DoorWashroom).Calls);
        Assert.Equal(4, _w.Chapter.step);
        double t = _w.Now;
        _w.Run(10.5);
        // The whole list is compared, so the reminder must be the only line in the 10.5 s after
        // the door opened.
        Assert.Equal(["CC16"], KeysSince(t));
    }

    [Fact]
    public void The_first_battery_only_counts_the_second_wakes_the_drone_and_enters_step_5_and_a_third_does_it_again()
    {
        // Starts from step 2 to show that the second battery leads straight to step 5, without
        // steps 3 and 4 having been entered.
        _w.Enter(2);
        var batteries = _w.Registry.items[Chapter1Index.GroupBatteries].items;
        _w.Run(4);
        double t = _w.Now;

        batteries[0].Select(true);
        _w.Run(1);
        Assert.Equal(1, _w.Chapter.numberBattery);
        Assert.Equal(2, _w.Chapter.step);
        // The first battery changes the count alone: no line, no tutorial, no drone button, same
        // step.
        Assert.Empty(KeysSince(t));
        Assert.False(_w.Hud.TutorialDroneControl.ActiveSelf);
        Assert.False(_w.Hud.DroneButton.GameObject.ActiveSelf);

        batteries[1].Select(true);
        _w.Tick();
        Assert.Equal(5, _w.Chapter.step);
        Assert.True(_w.Hud.TutorialDroneControl.ActiveSelf);
        Assert.Equal(0f, _w.Engine.Time.TimeScale); // the drone tutorial holds the game
        Assert.True(_w.Hud.DroneButton.GameObject.ActiveSelf);
        var takeOff = _w.Points.droneTargetStartPoint!.Position;
        Assert.True(Vector3.Distance(takeOff, _w.World.Rig.Drone.Transform.Position) < 0.05f);

        // Closed before the third report, so finding the tutorial active afterwards proves that it
        // was opened again.
        _w.Hud.Manager.OnTutorialDroneControl(false);
        // The drone is moved back as well, so the distance check below depends on the handler
        // placing it at the take-off point once more.
        _w.World.Rig.Drone.Transform.Position = Chapter1World.DroneStart;
        // Calls the handler directly in place of selecting a third battery.
        _w.Chapter.FindBaterry();
        _w.Tick();
        Assert.Equal(3, _w.Chapter.numberBattery);
        Assert.Equal(5, _w.Chapter.step);
        Assert.True(_w.Hud.TutorialDroneControl.ActiveSelf);
        Assert.True(Vector3.Distance(takeOff, _w.World.Rig.Drone.Transform.Position) < 0.05f, "the engine started again");
        _w.Hud.Manager.OnTutorialDroneControl(false);
        Assert.True(_w.RunUntil(() => _w.LineKeys.Contains("CC17"), 2f));
    }

    [Fact]
    public void Light_pieces_one_by_one_speak_at_the_first_third_and_fifth_and_the_fifth_enters_step_17()
    {
        _w.Enter(16);
        _w.Run(1.5);
        var pieces = _w.Registry.items[Chapter1Index.GroupLightPieces].items;
        Assert.All(pieces, p => Assert.True(p.GameObject.ActiveSelf));
        var heard = new List<string>[5];
        for (int i = 0; i < 5; i++)
        {
            double t = _w.Now;
            pieces[i].Select(true);
            // The last wait is shorter, to stop before the step changes: 1.5 s after the fifth
            // piece it is still 16, and 0.6 s more makes 2.1 s, past the 2 s delay.
            _w.Run(i == 4 ? 1.5 : 3.5);
            heard[i] = KeysSince(t);
        }
        // The empty lists matter too: the second and fourth pieces must be silent.
        Assert.Equal([["CC122"], [], ["CC123"], [], ["CC124"]], heard);
        Assert.Equal(2.3f, _w.Recorder.Lines.Find(l => l.Key == "CC122").Seconds, 3);
        Assert.Equal(1.8f, _w.Recorder.Lines.Find(l => l.Key == "CC124").Seconds, 3);
        Assert.False(_w.Hud.Objective.isDisplay);
        Assert.Equal(16, _w.Chapter.step);
        _w.Run(0.6);
        Assert.Equal(17, _w.Chapter.step); // 2 s after the fifth

        double after = _w.Now;
        // A report beyond the full count must leave the count at 5, the step at 17 and the closing
        // line unrepeated.
        _w.Chapter.FindTheLight(false);
        _w.Run(4);
        Assert.Equal(5, _w.Chapter.numberLight);
        Assert.Equal(17, _w.Chapter.step);
        Assert.DoesNotContain("CC124", KeysSince(after));
        // The -1 makes the comparison fail if the lock at this index is not a RotationLock.
        Assert.Equal(Chapter1.LightCount, _w.Registry.locks[Chapter1Index.LockBoard] is RotationLock board ? board.lights.Count : -1);
    }

    [Fact]
    public void The_light_hint_collects_every_piece_silently_with_one_pickup_and_advances_two_seconds_later()
    {
        _w.Enter(16);
        _w.Run(1.5);
        // Counted before the hint is used, so that exactly one further pickup sound is required
        // for all the pieces together.
        int pickups = _w.Audio.Count(Constant.pickup);
        _w.Hints.Callback2();
        Assert.Equal(Chapter1.LightCount, _w.Chapter.numberLight);
        Assert.Equal(pickups + 1, _w.Audio.Count(Constant.pickup));
        Assert.All(_w.Registry.items[Chapter1Index.GroupLightPieces].items, p => Assert.False(p.GameObject.ActiveSelf));
        // 1.9 s is just short of the two seconds and 2.1 s just past them.
        _w.Run(1.9);
        Assert.Equal(16, _w.Chapter.step);
        _w.Run(0.2);
        Assert.Equal(17, _w.Chapter.step);
        Assert.Equal(1, _w.LineKeys.Count(k => k == "CC124"));
        Assert.DoesNotContain("CC122", _w.LineKeys); // the pieces' own reports came after the count was full
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("button 3", false)]
    [InlineData("step 24", false)]
    public void The_plate_three_times_five_seconds_apart_speaks_once_and_its_reminder_waits_for_the_last_press(string meanwhile, bool reminded)
    {
        // Presses fall at 0, 5 and 10 s from t, and the loop ends at 15 s. The early check comes
        // at 24.5 s and the final one at 26 s, so the reminder must fall between 14.5 and 16 s
        // after the last press. One timed from an earlier press would show up in the early list.
        _w.Enter(23);
        _w.Run(9);
        double t = _w.Now;
        for (int i = 0; i < 3; i++)
        {
            _w.Plate.success.Invoke();
            _w.Run(5);
        }
        // The door is told to open on each press, although the line CC142 is spoken only once.
        Assert.Equal(["open", "open", "open"], _w.Door(Chapter1Index.DoorGrate).Calls);
        // Either the third button or the move to step 24 is enough to keep the reminder silent.
        if (meanwhile == "button 3") _w.Switch(Chapter1Index.SwitchPlate).OnConllisonDrone(Vector3.Zero);
        if (meanwhile == "step 24") _w.Chapter.SetStep(24);
        // 25 s after the first press, 20 after the second, 14.5 after the third: nothing yet.
        _w.Run(9.5);
        var early = KeysSince(t);
        _w.Run(1.5);
        var all = KeysSince(t);

        Assert.Equal(1, all.Count(k => k == "CC142"));
        Assert.DoesNotContain("CC143", early);
        Assert.Equal(reminded, all.Contains("CC143"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Step_26_only_sends_the_Doctor_when_button_4_was_pressed_before_it(bool buttonFirst)
    {
        _w.Enter(25);
        if (buttonFirst)
        {
            _w.Switch(Chapter1Index.SwitchStage).OnConllisonDrone(Vector3.Zero);
            Assert.Equal(["open"], _w.Door(Chapter1Index.DoorStage).Calls);
        }
        // Lets 9 s pass before the hint and the time are noted, so that what is compared later
        // comes from entering the music room.
        _w.Run(9);
        var before = Offer;
        double t = _w.Now;
        _w.Pass(Chapter1Index.GateMusicRoom);
        _w.Tick();

        // From here to the Doctor's movement the outcome is the same in both rows; only the lines
        // and the hint depend on the button.
        Assert.True(_w.Chapter.isGoToRoom_1);
        Assert.Equal(Chapter1.MusicRoomTrack, _w.Audio.CurrentTrack);
        Assert.Equal(26, _w.Chapter.step);
        Assert.True(_w.Doctor.IsMoving);
        Assert.True(_w.Doctor.isrotation);
        _w.Run(16);
        Assert.Equal(buttonFirst ? [] : ["CC148", "CC149"], KeysSince(t));
        Assert.Equal(buttonFirst ? before : (9, "H8", "CB5", "Callback5"), Offer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reminder_still_speaks_when_the_chapter_has_moved_on_if_its_task_is_undone(bool glassBroken)
    {
        // Step 8 begins at t, the panel is hit at 1 s, step 13 follows at 1.5 s and step 14 at 2
        // s. At 5.5 s CC113 must have spoken, unless the panel was hit, even though the chapter is
        // two jumps further on.
        _w.Enter(8);
        double t = _w.Now;
        _w.Run(1);
        if (glassBroken) _w.AtriumPanel.OnConllisonDrone(Vector3.Zero);
        _w.Run(0.5);
        _w.Enter(13);
        _w.Run(0.5);
        _w.Enter(14);
        _w.Run(3.5);
        Assert.Equal(14, _w.Chapter.step);
        Assert.Equal(!glassBroken, KeysSince(t).Contains("CC113"));
    }

    [Fact]
    public void The_guide_raises_the_card_three_seconds_into_step_19_and_taking_it_enters_step_20()
    {
        _w.Enter(19);
        var card = _w.Registry.locks[Chapter1Index.LockGuideCard];
        // Checks on both sides of the three seconds, at 2.9 and 3.1 s; the card and the guide's
        // animation flag must change together.
        _w.Run(2.9);
        Assert.False(card.GameObject.ActiveSelf);
        Assert.False(_w.Guide.animator!.GetBool(Constant.IsTakeKey));
        _w.Run(0.2);
        Assert.True(card.GameObject.ActiveSelf);
        Assert.True(_w.Guide.animator!.GetBool(Constant.IsTakeKey));

        card.Select(true);
        _w.Tick();
        Assert.Equal(20, _w.Chapter.step);
        Assert.False(card.GameObject.ActiveSelf);
        Assert.False(_w.Guide.animator!.GetBool(Constant.IsTakeKey));
        // The card leaves the scene and has to turn up in the inventory, once.
        Assert.True(_w.World.Game.itemManager!.CheckItem(_w.KeyCard.id, 1));

        _w.Run(14.1);
        Assert.Equal(21, _w.Chapter.step);
        var reader = _w.Registry.cardLocks[0];
        // By step 21 the reader's collider is enabled; selecting the reader then opens the staff
        // door and replaces the hint.
        Assert.True(reader.m_collider!.Enabled);
        reader.Select(true);
        Assert.Equal(["open"], _w.Door(Chapter1Index.DoorStaff).Calls);
        Assert.True(_w.Chapter.isOpenDoor_1);
        Assert.Equal((7, "H6", "CB4", "Callback4"), Offer);
    }

    [Fact]
    public void The_rooms_handlers_set_their_offers_and_the_control_room_starts_its_panel_once()
    {
        _w.Enter(37);
        var gate = _w.Gate(Chapter1Index.GateControlRoom);
        _w.Pass(Chapter1Index.GateControlRoom);
        _w.Tick();
        Assert.True(_w.Chapter.isGoToRoom_2);
        Assert.Equal(38, _w.Chapter.step);
        Assert.Equal((13, "H13", "CB3", "Callback9"), Offer);
        // Accepts a panel that is waiting to start or one that already has buttons, since either
        // shows that entering started it.
        Assert.True(_w.Registry.nineButtonLock!.HasPending || _w.Registry.nineButtonLock.totalButton > 0);

        gate.exit.Invoke();
        // Leaving keeps the hint's title but swaps its button and callback; entering again brings
        // back Callback9.
        Assert.Equal((13, "H13", "CB0", "Callback0"), Offer);
        _w.Pass(Chapter1Index.GateControlRoom);
        _w.Tick();
        Assert.Equal(38, _w.Chapter.step); // done runs once; enter runs on every pass
        Assert.Equal((13, "H13", "CB3", "Callback9"), Offer);

        // Using the hint stands in for solving the panel: the chapter moves to step 39 and the
        // exit lift heads for its top stop.
        _w.Hints.Callback9();
        _w.Tick();
        Assert.Equal(39, _w.Chapter.step);
        var exit = _w.Registry.elevators[Chapter1Index.LiftExit];
        Assert.Equal(exit.target[Chapter1Wiring.ExitLiftTop].Position, exit.TargetPosition);
    }

    [Fact]
    public void Step_42_turns_the_player_to_ninety_degrees_opens_the_completion_screen_and_five_seconds_later_records_chapter_2()
    {
        var assets = new AssetLoader(_w.Engine.Dispatcher);
        _w.Engine.SetService(assets);
        // An empty template answers for chapter 2, so the loader has something to fetch without
        // building that chapter.
        assets.Register<Template>("Chapter2", _ => Task.FromResult<Template>(_ => { }));
        var loader = new GameObject("LoadChapter").AddComponent<Hollowlight.Game.Scenes.LoadChapter>();
        _w.Tick();
        loader.sceneAutoLoad = false;
        _w.World.Prefs.SetInt(Constant.currentChapter, 1); // as the menu writes it when chapter 1 starts
        // Starts the player at 200 degrees with the camera pitched by 20, so both the turn to 90
        // and the levelled view are real changes.
        _w.Player.Transform.Rotation = Quaternions.Euler(0f, 200f, 0f);
        _w.World.Rig.Camera.Transform.LocalRotation = Quaternions.Euler(20f, 0f, 0f);

        _w.Pass(Chapter1Index.GateLiftCabin);
        _w.Tick();
        Assert.Equal(42, _w.Chapter.step);
        Assert.Equal(false, _w.Hud.Manager.ControlsShown);
        Assert.Equal(["chapter1_start", "chapter1_checkpoint_11", "chapter1_complete"], _w.Milestones.Logged);
        // The turn is checked 1.1 s after the step begins; the 4 s that follow bring the total to
        // 5.1 s, just past the five seconds after which the chapter is recorded.
        _w.Run(1.1);
        Assert.Equal(90f, _w.Player.Transform.EulerAngles.Y, 0.5f);
        Assert.True(Quaternions.Angle(Quaternion.Identity, _w.World.Rig.Camera.Transform.LocalRotation) < 0.5f);

        _w.Run(4);
        Assert.Equal(2, _w.World.Prefs.GetInt(Constant.currentChapter, 0));
        // The content comes from the asset loader's worker: ticks with a pause between them until it is in.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Limited by real time, because the worker does not follow the simulated clock. If the
        // content never arrives, the loop ends after 10 s and the assertion below reports it.
        while (!loader.isDone && DateTime.UtcNow < deadline)
        {
            _w.Tick();
            Thread.Sleep(1);
        }
        Assert.True(loader.isDone, "chapter 2's content is asked for and arrives");
        Assert.Equal(("Chapter2", 2), (loader.chaptername, loader.currentChapter));
    }
}
