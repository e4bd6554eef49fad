using Hollowlight.Engine;
using Hollowlight.Game.Scenes;

namespace Hollowlight.Content.Menu;

/// <summary>
/// "Loading…" on the menu's black screen while a chosen chapter is on its way: a chapter's content, and on a first
/// visit its light, can take many seconds, and a black window with nothing on it reads as a hang. It stays away while
/// the intro plays (the same black covers its picture changes).
/// </summary>
public sealed class ChapterLoadingCaption : Behaviour
{
    public GameObject? caption;
    public Intro? intro;

    protected override void LateUpdate()
    {
        if (caption is not { IsDestroyed: false }) return;
        bool show = Shows(LoadChapter.ins, intro);
        if (caption.ActiveSelf != show) caption.SetActive(show);
    }

    /// <summary>Whether the caption shows: a chapter is loading and no intro is playing over it.</summary>
    public static bool Shows(LoadChapter? loader, Intro? intro)
        => EngineObject.Alive(loader) && loader!.IsLoading && !(EngineObject.Alive(intro) && intro!.Playing);
}
