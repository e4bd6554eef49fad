using Hollowlight.Engine;
using Hollowlight.Game.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

// Analytics milestones, so the local analytics log shows where players stop: the chapter's start, each checkpoint
// passed, each death and the stretch it happened in, the completion. The start, the deaths and the completion are
// logged by the script itself; a checkpoint's done list makes one call, PassCheckpoint(i).
public partial class Chapter3
{
    /// <summary>The stretches of the wing, by the respawn index that starts each (the names in the events).</summary>
    public static readonly string[] Stretches = ["sump", "hollow", "canal", "scaffold", "maze"];

    public const string StartEvent = "chapter3_start", CompleteEvent = "chapter3_complete";

    private static readonly string[] s_checkpointEvents = Names("chapter3_checkpoint_");
    private static readonly string[] s_deathEvents = Names("chapter3_death_");

    private bool _wasDead, _reportedNoAnalytics;

    private static string[] Names(string prefix)
    {
        var names = new string[Stretches.Length];
        for (int i = 0; i < names.Length; i++) names[i] = prefix + i + "_" + Stretches[i];
        return names;
    }

    /// <summary>The analytics event of checkpoint <paramref name="index"/> ("chapter3_checkpoint_2_canal").</summary>
    public static string CheckpointEvent(int index) => (uint)index < (uint)s_checkpointEvents.Length ? s_checkpointEvents[index] : "chapter3_checkpoint_" + index;

    /// <summary>The analytics event of a death while respawn point <paramref name="index"/> is current ("chapter3_death_2_canal").</summary>
    public static string DeathEvent(int index) => (uint)index < (uint)s_deathEvents.Length ? s_deathEvents[index] : "chapter3_death_" + index;

    /// <summary>
    /// A checkpoint's <c>done</c> list: records respawn point <paramref name="index"/> for revives
    /// (<see cref="Hollowlight.Game.Core.ChapterManager.SaveData"/>) and logs that it was passed.
    /// </summary>
    public void PassCheckpoint(int index)
    {
        SaveData(index);
        LogEvent(CheckpointEvent(index));
    }

    /// <summary>Logs the start of the chapter (done on the first frame).</summary>
    public void LogChapterStart() => LogEvent(StartEvent);

    /// <summary>Logs the completion (done by step 24).</summary>
    public void LogChapterComplete() => LogEvent(CompleteEvent);

    // A death has no event list of its own (a monster, a fall, a beam or the red light); the script sees it here.
    protected override void Update()
    {
        bool dead = player is { isDie: true };
        if (dead == _wasDead) return;
        _wasDead = dead;
        if (dead) LogEvent(DeathEvent(EngineObject.Alive(pointManager) ? pointManager!.indexRespawnPoint : 0));
    }

    private void LogEvent(string name)
    {
        var analytics = FirebaseLog.ins;
        if (EngineObject.Alive(analytics))
        {
            analytics!.LogEvent(name);
            return;
        }
        if (!_reportedNoAnalytics) _log.LogInformation("No analytics logger in the scene; chapter 3's milestones ({Event}, ...) are not recorded.", name);
        _reportedNoAnalytics = true;
    }
}
