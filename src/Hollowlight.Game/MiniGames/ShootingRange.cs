using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.MiniGames;

/// <summary>
/// The timed shooting gallery. Each wave stands some human and some monster targets up at shuffled stand positions;
/// every monster must be hit before the wave's seconds run out, and a human must not be hit. Clearing the last wave
/// runs <see cref="success"/>; a lost wave runs <see cref="defeat"/> and the next <see cref="PrepareTarget"/> starts
/// again from the first wave. Targets are made from the templates only when a pool has none free, and reused.
/// </summary>
public class ShootingRange : Behaviour
{
    public const string CompleteText = "complete";
    public const string DefeatText = "defeat";

    public SceneEvent success = new();
    public SceneEvent defeat = new();

    /// <summary>The stand positions; shuffled in place between waves.</summary>
    public List<Transform> targetShootings = new();
    public List<TargetShooting> humanTargetPool = new();
    public List<TargetShooting> monsterTargetPool = new();
    public List<Wave> waves = new();
    public TextMesh? waveTxt;
    public TextMesh? timeTxt;

    /// <summary>Templates copied when a pool has no free target; their copies carry the <c>success</c> wiring.</summary>
    public Template? humanTarget;
    public Template? mosterTarget;

    public int count;
    public int totalHuman;
    public int totalMonster;
    public int curentMonster;
    public int tottalWave;
    public int currentWave;
    public int wavetime;
    public bool isSuccess;

    /// <summary>The shuffle's source; content or tests may seed it.</summary>
    public Random random = new();

    private Coroutine? _countdown;
    private WaitForSeconds? _second;
    private bool _monsterHighlight;
    private bool _counted;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>Whether a wave's countdown is running.</summary>
    public bool IsRunning => _countdown is not null;

    protected override void Awake() => _log = GameLog.For<ShootingRange>();

    protected override void Start() => TakeCounts();

    private void TakeCounts()
    {
        if (_counted) return;
        _counted = true;
        count = targetShootings.Count;
        tottalWave = waves.Count;
    }

    /// <summary>Starts wave <see cref="currentWave"/>: reads its figures, shuffles and fills the stands, restarts the countdown.</summary>
    public void PrepareTarget()
    {
        // Called before the range's first frame (the same frame it was built), the counts are taken now.
        TakeCounts();
        if ((uint)currentWave >= (uint)waves.Count)
        {
            _log.LogError("The shooting range has no wave {Wave} ({Count} configured); nothing starts.", currentWave, waves.Count);
            return;
        }
        GetWaveData();
        MixTransform();
        SetTargetTransform();
        StopCountdown();
        _countdown = StartCoroutine(Countdown());
        curentMonster = 0;
        SetText(waveTxt, NumberText.Wave(currentWave + 1));
        SetText(timeTxt, NumberText.Of(wavetime));
    }

    /// <summary>Reads the current wave into <see cref="wavetime"/>, <see cref="totalHuman"/> and <see cref="totalMonster"/>.</summary>
    public void GetWaveData()
    {
        var w = waves[currentWave];
        wavetime = w.time;
        totalHuman = w.totalHuman;
        totalMonster = w.totalMonster;
        if (wavetime < 1)
        {
            // The countdown ends a wave only when the seconds left reach exactly 0.
            _log.LogError("Wave {Wave} allows {Time} s; it runs for 1 s instead.", currentWave, w.time);
            wavetime = 1;
        }
        if (totalHuman < 0 || totalMonster < 1 || totalHuman + totalMonster > count)
        {
            int monsters = Math.Clamp(totalMonster, 1, Math.Max(1, count));
            int humans = Math.Clamp(totalHuman, 0, Math.Max(0, count - monsters));
            _log.LogError("Wave {Wave} asks for {Humans} humans and {Monsters} monsters on {Count} stands; it shows {H} and {M}.",
                currentWave, w.totalHuman, w.totalMonster, count, humans, monsters);
            totalHuman = humans;
            totalMonster = monsters;
        }
    }

    /// <summary>One swap: a random stand i trades places with stand count − 1 − i. The order carries into the next wave.</summary>
    public void MixTransform()
    {
        if (count <= 0) return;
        int i = random.Next(0, count);
        int j = count - 1 - i;
        (targetShootings[i], targetShootings[j]) = (targetShootings[j], targetShootings[i]);
    }

    /// <summary>The first stands get the humans, the next ones the monsters.</summary>
    public void SetTargetTransform()
    {
        for (int i = 0; i < totalHuman && i < count; i++) GetPool(humanTargetPool, humanTarget, targetShootings[i]);
        for (int i = totalHuman; i < totalHuman + totalMonster && i < count; i++)
        {
            GetPool(monsterTargetPool, mosterTarget, targetShootings[i]);
            _log.LogInformation("Monster target at stand {Index}", i);
        }
    }

    /// <summary>A free target of <paramref name="pool"/> (or a new copy of <paramref name="template"/>) stood up at <paramref name="position"/>.</summary>
    public TargetShooting? GetPool(List<TargetShooting> pool, Template? template, Transform position)
    {
        TargetShooting? target = null;
        for (int i = 0; i < pool.Count; i++)
        {
            var t = pool[i];
            if (EngineObject.Alive(t) && !t.GameObject.ActiveSelf) { target = t; break; }
        }
        if (target is null)
        {
            if (template is null)
            {
                _log.LogError("The shooting range has no {Kind} template; a stand stays empty.", ReferenceEquals(pool, monsterTargetPool) ? "monster" : "human");
                return null;
            }
            var go = EngineObject.Instantiate(template, Transform);
            target = go.GetComponent<TargetShooting>();
            if (target is null)
            {
                _log.LogError("The {Kind} template makes no TargetShooting; a stand stays empty.", ReferenceEquals(pool, monsterTargetPool) ? "monster" : "human");
                EngineObject.Destroy(go);
                return null;
            }
            pool.Add(target);
            if (ReferenceEquals(pool, monsterTargetPool)) target.HighLigh(_monsterHighlight);
        }
        target.GameObject.SetActive(true);
        target.Transform.Position = position.Position;
        target.Raise();
        return target;
    }

    private IEnumerator Countdown()
    {
        _second ??= new WaitForSeconds(1f);
        while (true)
        {
            yield return _second;
            wavetime -= 1;
            SetText(timeTxt, NumberText.Of(wavetime));
            if (wavetime != 0) continue;
            _countdown = null;
            Defeat();
            yield break;
        }
    }

    /// <summary>A target's report: a human ends the wave lost; the last monster of a wave starts the next (or wins).</summary>
    public void CheckTurn(bool isMonster)
    {
        Invoke(isMonster ? nameof(PlayCorrect) : nameof(PlayError), 0.5f);
        if (!isMonster)
        {
            Defeat();
            return;
        }
        curentMonster += 1;
        if (curentMonster != totalMonster) return;
        FinishTurn();
        currentWave += 1;
        if (currentWave < tottalWave) PrepareTarget();
        else Success();
    }

    /// <summary>The monster template's <c>success</c> binding: <c>CheckTurn(true)</c>.</summary>
    public void CheckMonster() => CheckTurn(true);

    /// <summary>The human template's <c>success</c> binding: <c>CheckTurn(false)</c>.</summary>
    public void CheckHuman() => CheckTurn(false);

    public void PlayCorrect() => AudioManager.ins?.PLaySound(Constant.correct);

    public void PlayError() => AudioManager.ins?.PLaySound(Constant.error);

    /// <summary>The monster targets are outlined (the hint's help).</summary>
    public bool MonstersHighlighted => _monsterHighlight;

    /// <summary>Shows or hides the outline of the monster targets, those made later included.</summary>
    public void HighLightMonster(bool isActive)
    {
        _monsterHighlight = isActive;
        for (int i = 0; i < monsterTargetPool.Count; i++)
            if (EngineObject.Alive(monsterTargetPool[i])) monsterTargetPool[i].HighLigh(isActive);
    }

    public void Success()
    {
        StopCountdown();
        isSuccess = true;
        SetText(timeTxt, CompleteText);
        success.Invoke();
    }

    public void Defeat()
    {
        FinishTurn();
        StopCountdown();
        defeat.Invoke();
        currentWave = 0;
        SetText(waveTxt, string.Empty);
        SetText(timeTxt, DefeatText);
    }

    /// <summary>Hides every target of both pools.</summary>
    public void FinishTurn()
    {
        Hide(humanTargetPool);
        Hide(monsterTargetPool);
    }

    private static void Hide(List<TargetShooting> pool)
    {
        for (int i = 0; i < pool.Count; i++)
            if (EngineObject.Alive(pool[i])) pool[i].GameObject.SetActive(false);
    }

    private void StopCountdown()
    {
        if (_countdown is null) return;
        StopCoroutine(_countdown);
        _countdown = null;
    }

    private static void SetText(TextMesh? text, string value)
    {
        if (EngineObject.Alive(text)) text!.Text = value;
    }
}
