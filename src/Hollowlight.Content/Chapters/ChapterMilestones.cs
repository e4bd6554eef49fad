using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// A chapter's milestones in the analytics log, so the local event log shows where players stop: the start (on
/// its first frame), each checkpoint passed, each death with the step and respawn point it happened at, and the
/// completion. Deaths are noticed by the player's death flag, whatever killed; the rest is one call each from the
/// chapter's event lists (<see cref="BindCheckpoints"/> wires every checkpoint at once).
/// </summary>
/// <remarks>
/// Event names: "chapterN_start", "chapterN_checkpoint_I", "chapterN_death_stepS_respawnR", "chapterN_complete".
/// Events go through <see cref="FirebaseLog"/> when the scene has one, else straight to the analytics service.
/// </remarks>
public sealed class ChapterMilestones : Behaviour
{
    /// <summary>The chapter's number, 1 to 3.</summary>
    public int chapter = 1;

    /// <summary>The chapter script whose step and respawn point a death reports.</summary>
    public ChapterManager? chapterManager;

    private bool _wasDead;
    private bool _completed;
    private string[] _checkpointNames = [];
    private ILogger? _logger;

    private ILogger Log => _logger ??= GameLog.For(nameof(ChapterMilestones));

    /// <summary>The last event name logged, or null.</summary>
    public string? LastEvent { get; private set; }

    /// <summary>Every event logged so far, in order.</summary>
    public List<string> Logged { get; } = [];

    protected override void Start() => Report(Prefix() + "start");

    protected override void Update()
    {
        var player = Player.ins;
        bool dead = player is { isDie: true };
        if (dead && !_wasDead) Died();
        _wasDead = dead;
    }

    /// <summary>Checkpoint <paramref name="index"/> was passed forwards for the first time.</summary>
    public void Checkpoint(int index)
    {
        if (index < 0)
        {
            Log.LogError("Checkpoint {Index} is not a checkpoint index; the milestone is not logged.", index);
            return;
        }
        if (index >= _checkpointNames.Length) Array.Resize(ref _checkpointNames, index + 1);
        Report(_checkpointNames[index] ??= Prefix() + "checkpoint_" + index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The player died: where, by the chapter's step and the respawn point a revive would use.</summary>
    public void Died()
    {
        int step = EngineObject.Alive(chapterManager) ? chapterManager!.step : -1;
        var points = EngineObject.Alive(chapterManager) && EngineObject.Alive(chapterManager!.pointManager) ? chapterManager.pointManager : PointManager.ins;
        int respawn = EngineObject.Alive(points) ? points!.indexRespawnPoint : -1;
        Report(string.Create(CultureInfo.InvariantCulture, $"{Prefix()}death_step{step}_respawn{respawn}"));
    }

    /// <summary>The chapter is complete; logged once.</summary>
    public void Completed()
    {
        if (_completed) return;
        _completed = true;
        Report(Prefix() + "complete");
    }

    /// <summary>Makes every checkpoint of <paramref name="points"/> log its index the first time it is passed.</summary>
    public void BindCheckpoints(PointManager points)
    {
        for (int i = 0; i < points.checkPoint.Count; i++)
        {
            var gate = EngineObject.Alive(points.checkPoint[i]) ? points.checkPoint[i].GetComponent<CheckPoint>() : null;
            if (gate is null)
            {
                Log.LogError("Checkpoint {Index} has no gate; its milestone is not logged.", i);
                continue;
            }
            int index = i;
            gate.done.AddListener(() => Checkpoint(index));
        }
    }

    private string? _prefix;

    private string Prefix() => _prefix ??= "chapter" + chapter.ToString(CultureInfo.InvariantCulture) + "_";

    private void Report(string name)
    {
        LastEvent = name;
        Logged.Add(name);
        var firebase = FirebaseLog.ins;
        if (EngineObject.Alive(firebase)) firebase!.LogEvent(name);
        else
        {
            AnalyticsService.For(GameEngine.Current).LogEvent(name);
            Log.LogInformation("{Content}", name);
        }
    }
}
