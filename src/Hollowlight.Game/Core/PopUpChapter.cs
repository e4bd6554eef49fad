using Hollowlight.Engine;

namespace Hollowlight.Game.Core;

/// <summary>A chapter's periodic hint pop-up; each chapter derives its own with its hint callbacks.</summary>
public class PopUpChapter : Behaviour
{
    /// <summary>Runs this component's method named <paramref name="str"/> on the next invoke pass; an unknown name runs nothing.</summary>
    public void CallBack(string str)
    {
        if (!string.IsNullOrEmpty(str)) Invoke(str, 0f);
    }
}
