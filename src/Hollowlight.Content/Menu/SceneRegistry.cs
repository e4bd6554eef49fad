using Hollowlight.Engine;
using Hollowlight.Game.Core;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The registry a level builder configures: the gameplay scene's own when the level is placed there as chapter
/// content, else a new one (the level booted as a scene of its own).
/// </summary>
public static class SceneRegistry
{
    public static GameManager Use()
    {
        var live = GameManager.ins;
        // A registry left over from another engine (a test that did not clear it) is not this scene's.
        bool ours = EngineObject.Alive(live) && ReferenceEquals(live!.GameObject.Scene, GameEngine.Current.Scenes.ActiveScene);
        return ours ? live! : new GameObject("GameManager").AddComponent<GameManager>();
    }
}
