/*
 * Plays whole scenes in a bare engine at 60 frames per second, with key presses taken from a
 * script. The constructor clears the static registries, puts in-memory preferences in place and
 * registers the scenes; Dispose clears the statics again, so the next test does not meet objects
 * of a disposed engine. Load sets the script before loading the scene and runs one frame, after
 * which tests reach the scene's objects through the static ins fields. RunUntil then moves time
 * forward.
 */
using Hollowlight.Content;
using Hollowlight.Content.Checks;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Services;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Revive;

using Key = Hollowlight.Engine.Key;

/// <summary>The two check scenes played headless through scripted keys, as the window would deliver them.</summary>
[Collection(Registries.Name)]
public sealed class CheckScenesTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ListLoggerFactory _logs = new();
    private readonly MemoryPreferences _prefs = new();
    private readonly GameEngine _engine;

    public CheckScenesTests()
    {
        GameWorld.ClearRegistries();
        ManagerAds.ins = null;
        _engine = new GameEngine(_logs);
        _engine.SetService(_prefs);
        SceneCatalog.RegisterAll(_engine);
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        ManagerAds.ins = null;
        Crosshair.ins = null;
    }

    private ScriptedInputSource Load(string scene, InputScript script)
    {
        var source = new ScriptedInputSource(script);
        InputSystem.Of(_engine).Source = source;
        _engine.Scenes.LoadSceneNow(scene);
        _engine.Tick(Frame);
        return source;
    }

    private bool RunUntil(Func<bool> condition, float seconds)
    {
        // The condition is tested before each frame, so one that already holds costs no time. It
        // is asked again for the result, so it must not change anything itself. A limit of 8 s
        // allows about 480 frames.
        for (int i = 0; i < seconds / Frame && !condition(); i++) _engine.Tick(Frame);
        return condition();
    }

    [Fact]
    public void ReviveCheck_the_gate_records_respawn_1_the_laser_kills_and_Enter_revives_there()
    {
        // W is held from 0.3 s to 6.3 s, which carries the player through the gate and into the
        // laser. Enter follows at 7.5 s and needs the death panel to be open by then.
        Load(ReviveCheckScene.Name, new InputScript().At(0.3).KeyDown(Key.W).Wait(6).KeyUp(Key.W).At(7.5).KeyTap(Key.Enter));
        var ads = ManagerAds.ins!;
        var player = Player.ins!;
        var points = PointManager.ins!;

        Assert.True(RunUntil(() => player.isDie, 8f), $"the laser never killed (player at {player.Transform.Position})");
        Assert.Equal(1, points.indexRespawnPoint);
        Assert.True(points.GetCheckPoint(0)!.isdone);
        Assert.True(RunUntil(() => UIManager.ins!.deadUI!.ActiveSelf, 1f));

        // Enter asks for the rewarded video: the card comes up and the reward at the end of its countdown revives.
        Assert.True(RunUntil(() => ads.Overlay.IsShowingAd, 4f), "Enter on the death panel showed no rewarded card: " + string.Join(" / ", _logs.Entries.Select(e => e.Message)));
        Assert.Equal(AdFormat.RewardedVideo, ads.Overlay.ShowingFormat);
        // Opening the card must not revive the player; only the reward at its end does.
        Assert.True(player.isDie);
        // The wait follows the configured countdown, with 2 s to spare.
        Assert.True(RunUntil(() => !player.isDie, ads.Settings.RewardedSeconds + 2f), "the reward did not revive: " + string.Join(" / ", _logs.Entries.Select(e => e.Message)));
        Assert.True(ads.Overlay.Close());
        _engine.Tick(Frame);
        Assert.True(System.Numerics.Vector3.Distance(ReviveCheckScene.RespawnAfterGate, player.Transform.Position) < 0.05f, $"at {player.Transform.Position}");
        Assert.True(player.canControl);
        Assert.True(RunUntil(() => !UIManager.ins!.deadUI!.ActiveSelf, 0.5f));
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void TutorialCheck_on_a_first_play_hides_the_HUD_and_starts_the_tutorial_after_5_s()
    {
        // The preferences are empty here, which is what makes this a first play.
        Load(TutorialCheckScene.Name, new InputScript());
        var tutorial = UIManager.ins!.GetComponentInChildren<Tutorial>();
        Assert.NotNull(tutorial);
        Assert.False(UIManager.ins.pauseIcon!.ActiveSelf);
        Assert.Equal(0, tutorial!.index);

        Assert.True(RunUntil(() => tutorial.index == 1, 6f));
        // The tutorial step holds game time at zero, yet the engine goes on ticking.
        Assert.Equal(0f, _engine.Time.TimeScale);
        Assert.False(GameManager.ins!.chapterManager!.popUpChapter!.Enabled);
    }

    [Fact]
    public void TutorialCheck_after_the_tutorial_was_done_creates_none_and_starts_the_hints()
    {
        // Written before Load, so the scene finds the flag when it starts.
        _prefs.SetInt(Constant.isTutorial, 1);
        Load(TutorialCheckScene.Name, new InputScript());
        Assert.True(RunUntil(() => UIManager.ins!.ControlsShown == true, 6f));

        Assert.Null(UIManager.ins!.GetComponentInChildren<Tutorial>()); // the drone overlay's is hidden
        Assert.True(GameManager.ins!.chapterManager!.popUpChapter!.Enabled);
        Assert.Equal(1f, _engine.Time.TimeScale);
    }
}
