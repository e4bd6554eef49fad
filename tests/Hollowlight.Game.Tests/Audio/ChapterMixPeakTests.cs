using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Chapters;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Core;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;
using Xunit.Abstractions;

namespace Hollowlight.Game.Tests.Audio;

using Player = Hollowlight.Game.Players.Player;

/// <summary>
/// The busiest moments of the entrance and show wings on their real levels, mixed headless through the game's mix
/// with every sound file loaded: each wing's chase (its music at the script's volume, the scream, the line, the
/// monster's steps, the catch and the death toll) and the show wing's bar (its lounge music under the bar's lines).
/// Reached by the script's own gates and steps, not by a walkthrough; the deep wing's moments are played by its
/// walkthroughs through <c>--audio-out</c> (the window tests' <c>AudioOutTests</c>).
/// </summary>
[Collection(Registries.Name)]
public sealed class ChapterMixPeakTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    public enum Moment { EntranceChase, ShowChase, ShowBar }

    [Theory]
    [InlineData(Moment.EntranceChase)]
    [InlineData(Moment.ShowChase)]
    [InlineData(Moment.ShowBar)]
    public void The_wings_busiest_moment_peaks_under_the_limiter(Moment moment)
    {
        GameWorld.ClearRegistries();
        var logs = new ListLoggerFactory();
        using var engine = new GameEngine(logs);
        var prefs = new MemoryPreferences();
        prefs.SetInt(Constant.isTutorial, 1);
        engine.SetService(prefs);
        DesktopSettings.Of(engine);
        SceneCatalog.RegisterAll(engine);
        var sink = new MemoryAudioSink(120f);
        AudioSystem.Install(engine, sink);
        engine.Scenes.LoadSceneNow(moment == Moment.EntranceChase ? Chapter1Scene.Name : Chapter2Scene.Name);
        void Run(float seconds) { for (int i = 0; i < (int)(seconds / Frame); i++) engine.Tick(Frame); }
        bool RunUntil(Func<bool> done, float seconds)
        {
            for (int i = 0; i < (int)(seconds / Frame) && !done(); i++) engine.Tick(Frame);
            return done();
        }
        Run(2 * Frame);
        var chapter = GameManager.ins!.chapterManager!;
        // The hint offers stop time every 30 s; this is about what the level sounds like.
        chapter.popUpChapter?.StopAllCoroutines();
        var player = Player.ins!;
        int start;
        string heard;
        bool Plays(string track) => EngineObject.FindObjectsOfType<AudioSource>().Any(a => a.IsPlaying && a.Clip?.Name == track);
        switch (moment)
        {
            case Moment.EntranceChase:
                Run(4f);
                Pass(engine, chapter, Chapter1Index.GateHall);
                Assert.True(RunUntil(() => chapter.step >= 34, 30f), $"the chase did not begin (step {chapter.step})");
                start = sink.Samples.Length;
                Assert.True(RunUntil(() => Plays("chase_pulse"), 2f), "no chase music");
                Assert.True(RunUntil(() => player.isDie, 20f), "the Porter did not catch a player standing in the hall");
                Run(6f);
                heard = "the Porter's scream, the chase, the catch and the toll";
                break;
            case Moment.ShowChase:
                Run(6f);
                player.PlayerTeleport(chapter.pointManager!.respawnPoint[2].Position, chapter.pointManager.respawnPoint[2].Rotation);
                chapter.SaveData(2);
                chapter.SetStep(37);
                start = sink.Samples.Length;
                Assert.True(RunUntil(() => chapter.step == 41, 22f), $"the chase did not begin (step {chapter.step})");
                Assert.True(RunUntil(() => Plays("chase_pulse"), 2f), "no chase music");
                Assert.True(RunUntil(() => player.isDie, 20f), "the monster did not catch a player standing by respawn 2");
                Run(6f);
                heard = "the lights going out, the scream, the chase, the catch and the toll";
                break;
            default:
                Run(6f);
                start = sink.Samples.Length;
                Pass(engine, chapter, 5);
                Assert.True(RunUntil(() => chapter.step >= 14, 2f), $"the bar's gate did not set step 14 (step {chapter.step})");
                Assert.True(RunUntil(() => Plays("jukebox_lounge"), 2f), "no bar music");
                Run(30f);
                heard = "the bar's music under its lines";
                break;
        }

        var mix = sink.Samples[start..];
        float peak = 0f;
        int atCeiling = 0;
        double sum = 0;
        foreach (float v in mix)
        {
            float a = MathF.Abs(v);
            peak = MathF.Max(peak, a);
            if (a >= SoftwareMixer.LimiterCeiling - 0.005f) atCeiling++;
            sum += v * (double)v;
        }
        double rms = Math.Sqrt(sum / Math.Max(1, mix.Length));
        string figures = $"{moment} ({heard}): {mix.Length / 2 / 48000f:0.0} s, peak {peak:0.000} ({20 * Math.Log10(peak):0.0} dBFS), RMS {20 * Math.Log10(rms):0.0} dBFS";
        output.WriteLine(figures);
        Assert.True(peak > 0.05f, "all but silent: " + figures);
        Assert.True(atCeiling == 0 && peak < SoftwareMixer.LimiterCeiling - 0.02f, $"{figures}, {atCeiling} samples at the limiter's ceiling");
        GameWorld.ClearRegistries();
    }

    /// <summary>Walks the player through checkpoint gate <paramref name="index"/> the way it faces.</summary>
    private static void Pass(GameEngine engine, ChapterManager chapter, int index)
    {
        var gate = chapter.pointManager!.checkPoint[index].Transform;
        var foot = new Vector3(gate.Position.X, gate.Position.Y - 1.1f, gate.Position.Z);
        foreach (float along in new[] { -1.2f, 0f, 1.2f })
        {
            Player.ins!.PlayerTeleport(foot + gate.Forward * along);
            for (int i = 0; i < 3; i++) engine.Tick(Frame);
        }
    }
}
