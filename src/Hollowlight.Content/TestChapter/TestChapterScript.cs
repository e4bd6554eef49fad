using System.Collections;
using Hollowlight.Engine;
using Hollowlight.Game.Core;

namespace Hollowlight.Content.TestChapter;

/// <summary>
/// The test chapter: the start every chapter follows (controls off, the chapter's lines, the player at the start
/// point, control back and the black screen gone after <see cref="RegainControlSeconds"/>), then four short steps
/// in the dark room that show objectives and spoken lines, play named sounds and end on the completion screen.
/// </summary>
/// <remarks>
/// Seconds from the chapter's first frame: 5 step 1, 10 step 2, 17 step 3, 26 step 4, 35.5 completion screen,
/// 40.5 end panel (game paused) when <see cref="endsOnLastChapter"/>, else the next chapter loads.
/// </remarks>
public sealed class TestChapterScript : ChapterManager
{
    public const float RegainControlSeconds = 5f;

    /// <summary>Seconds each step lasts before the next (step 4 ends on the completion screen instead).</summary>
    public const float Step1Seconds = 5f, Step2Seconds = 7f, Step3Seconds = 9f, Step4Seconds = 9.5f;

    /// <summary>
    /// True when the scene keeps its own throwaway preferences: the chapter then counts as the last, so the
    /// completion screen ends on the end panel instead of asking for a chapter loader the test scene has not got.
    /// </summary>
    public bool endsOnLastChapter;

    /// <summary>True once the completion screen has been started.</summary>
    public bool Completed { get; private set; }

    private WaitForSeconds? _regainWait;

    protected override void Start()
    {
        base.Start();
        Init();
    }

    private void Init()
    {
        if (EngineObject.Alive(uiManager))
        {
            uiManager!.OnControl(false);
            if (EngineObject.Alive(uiManager.conversation)) uiManager.conversation!.tableReference = tableReference;
        }
        var start = EngineObject.Alive(pointManager) ? pointManager!.playerStartPoint : null;
        if (EngineObject.Alive(player) && start is { IsDestroyed: false })
            player!.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        StartCoroutine(RegainControl());
    }

    private IEnumerator RegainControl()
    {
        yield return _regainWait ??= new WaitForSeconds(RegainControlSeconds);
        if (EngineObject.Alive(uiManager))
        {
            uiManager!.OnControl(true);
            uiManager.ReturnBackScene();
        }
        SetStep(1);
    }

    // The lights come back on and the player wakes up in the room.
    public void Step1()
    {
        PlaySound("lightturnon");
        UpdateObjective("OC1");
        UpdateConversation("CC10", 4f);
        CheckStep(Step1Seconds);
    }

    // Something breathes in the dark; the player's nerve breaks.
    public void Step2()
    {
        PlaySound("monster_breath");
        UpdateObjective("OC2");
        UpdateConversation("CC11");
        UpdateConversation("CC12", 2.5f, 4.5f);
        Invoke(nameof(ChaseSting), 4.5f);
        CheckStep(Step2Seconds);
    }

    // The reception desk, and a door that will not open.
    public void Step3()
    {
        HideObjective(0f);
        UpdateObjective("OC3", 1f);
        UpdateConversation("CC13", 4f);
        UpdateConversation("CC14", 4f, 4.5f);
        Invoke(nameof(LockedDoor), 4.5f);
        CheckStep(Step3Seconds);
    }

    // The guide speaks for the first time and the chapter closes.
    public void Step4()
    {
        PlaySound("popupnotice");
        UpdateObjective("OC4");
        UpdateConversation("CC15", 4f);
        UpdateObjective("OC5", 4.5f);
        UpdateConversation("CC16", 4f, 4.5f);
        Invoke(nameof(Finish), Step4Seconds);
    }

    private void ChaseSting() => PlaySound("chase_sting");

    private void LockedDoor() => PlaySound("error");

    private void Finish()
    {
        HideObjective(0f);
        PlaySound("success");
        if (endsOnLastChapter) Prefs.SetInt(Constant.currentChapter, Constant.maxChapter);
        Completed = true;
        if (EngineObject.Alive(uiManager)) uiManager!.OnComplete();
    }
}
