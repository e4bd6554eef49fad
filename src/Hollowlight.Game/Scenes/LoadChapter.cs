using System.Collections;
using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Scenes;

/// <summary>
/// The chapter loader, which survives scene changes: it fetches a chapter's content ("Chapter" + number) from the
/// asset loader, opens the gameplay scene, and places the content there when the scene's registry asks.
/// </summary>
/// <remarks>
/// Minimal for now: no held activation (the gameplay scene opens as soon as the content is in), no banner request.
/// Without an asset loader the template already held in <see cref="chapter"/> is used.
/// </remarks>
public class LoadChapter : Behaviour
{
    /// <summary>The loader, while one exists.</summary>
    public static LoadChapter? ins;

    /// <summary>"Chapter" + the number of the last requested content.</summary>
    public string chaptername = string.Empty;

    /// <summary>The chapter content that finished loading, instantiated by <see cref="LoadMap"/>.</summary>
    public Template? chapter;

    /// <summary>The number of the last requested content.</summary>
    public int currentChapter;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake()
    {
        _log = GameLog.For<LoadChapter>();
        if (EngineObject.Alive(ins) && !ReferenceEquals(ins, this))
        {
            // The first loader stays; a second copy (a menu scene opened again) removes itself.
            EngineObject.Destroy(GameObject);
            return;
        }
        ins = this;
        EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    /// <summary>Instantiates the loaded chapter content into the current scene.</summary>
    public void LoadMap()
    {
        if (chapter is null)
        {
            _log.LogError("No chapter content is loaded; the gameplay scene starts without it.");
            return;
        }
        EngineObject.Instantiate(chapter);
    }

    /// <summary>Starts the chapter-loading sequence for chapter <paramref name="_index"/> on this object.</summary>
    public void Loadchapter(int _index) => StartCoroutine(ChapterLoading(_index));

    private IEnumerator ChapterLoading(int index)
    {
        var assets = GameEngine.Current.GetService<AssetLoader>();
        Request(index);
        if (assets is not null)
        {
            var handle = assets.LoadAsync<Template>(chaptername);
            while (!handle.IsDone) yield return null;
            if (!handle.Succeeded && index != 1)
            {
                // A chapter that fails to load is replaced by the first one; "currentChapter" keeps the request.
                _log.LogError("Chapter content {Key} failed to load ({Error}); loading Chapter1 instead.", chaptername, handle.Error);
                assets.Release(handle);
                Request(1);
                handle = assets.LoadAsync<Template>(chaptername);
                while (!handle.IsDone) yield return null;
            }
            if (handle.Succeeded) chapter = handle.Result;
            else _log.LogError("Chapter content {Key} failed to load ({Error}).", chaptername, handle.Error);
        }
        else
        {
            _log.LogError("No asset loader is registered; {Key} uses the content already held.", chaptername);
        }
        GameEngine.Current.Scenes.LoadScene(Constant.GamePlay);
    }

    private void Request(int index)
    {
        chaptername = "Chapter" + index.ToString(CultureInfo.InvariantCulture);
        currentChapter = index;
    }
}
