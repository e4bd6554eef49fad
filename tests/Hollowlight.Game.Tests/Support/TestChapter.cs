using Hollowlight.Game.Core;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Support;

using Hollowlight.Game.Players;

/// <summary>A chapter script with a few steps that record when they run. It has no Step4 and no Step6.</summary>
public sealed class TestChapter : ChapterManager
{
    public readonly List<string> Calls = [];

    /// <summary>Set while a public chapter operation is running, to catch a step method that runs inside it.</summary>
    public bool InsideCall;

    public Player? Player => player;
    public UIManager? Hud => uiManager;

    public void Step1() => Record("Step1");
    public void Step2() => Record("Step2");
    public void Step3() => Record("Step3");

    public void Step5()
    {
        Record("Step5");
        SetStep(7);
        Calls.Add("Step5 end");
    }

    public void Step7() => Record("Step7");

    private void Record(string name) => Calls.Add(InsideCall ? name + " (inside a call)" : name);
}
