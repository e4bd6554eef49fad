using System.Collections;
using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;
using Hollowlight.Game.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Scenes;

/// <summary>
/// The chapter loader, which survives scene changes: it fetches a chapter's content ("Chapter" + number) from the
/// asset loader, opens the gameplay scene once the content is in and <see cref="sceneAutoLoad"/> allows it, and
/// places the content there when the scene's registry asks.
/// </summary>
public class LoadChapter : Behaviour
{
    /// <summary>Seconds between two requests of chapter 1's content when it keeps failing.</summary>
    public const float FirstChapterRetrySeconds = 1f;

    /// <summary>The loader, while one exists.</summary>
    public static LoadChapter? ins;

    /// <summary>"Chapter" + the number of the last requested content.</summary>
    public string chaptername = string.Empty;

    /// <summary>The asset loader's handle of the last requested content.</summary>
    public AssetHandle<Template>? chapter;

    /// <summary>True once the last requested content has loaded.</summary>
    public bool isDone;

    /// <summary>Whether the gameplay scene may be opened once the content has loaded.</summary>
    public bool sceneAutoLoad = true;

    /// <summary>The number of the last requested content.</summary>
    public int currentChapter;

    /// <summary>True from a chapter-loading sequence's start until it opens the gameplay scene.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>
    /// Content held without the asset loader (a host that registers none, or a test); <see cref="LoadMap"/> uses it
    /// when no loaded content is there.
    /// </summary>
    public Template? template;

    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private Action<AssetHandle<Template>>? _onLoaded;
    private bool _placing;
    private WaitForSecondsRealtime? _retryWait;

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

    protected override void Start()
    {
        if (!ReferenceEquals(ins, this)) return;
        sceneAutoLoad = true;
        if (EngineObject.Alive(ManagerAds.ins)) ManagerAds.ins!.ShowBanner();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(ins, this)) return;
        ins = null;
        ReleaseHandle();
    }

    /// <summary>The template <see cref="LoadMap"/> would place now: the loaded content, else the held one.</summary>
    public Template? Content => chapter is { Succeeded: true, Result: { } loaded } ? loaded : template;

    /// <summary>Instantiates the loaded chapter content into the current scene.</summary>
    public void LoadMap()
    {
        // Content that carries its own registry would otherwise place itself again while it is being placed.
        if (_placing) return;
        var content = Content;
        if (content is null)
        {
            _log.LogError("No chapter content is loaded; the gameplay scene starts without it.");
            return;
        }
        _placing = true;
        try
        {
            var root = EngineObject.Instantiate(content);
            if (root.Name == "Instance") root.Name = chaptername.Length > 0 ? chaptername : "Chapter";
        }
        finally
        {
            _placing = false;
        }
    }

    /// <summary>Starts the chapter-loading sequence for chapter <paramref name="_index"/> on this object.</summary>
    public void Loadchapter(int _index) => StartCoroutine(ChapterLoading(_index));

    /// <summary>The chapter-loading sequence: the content, then the gameplay scene once it may open.</summary>
    public IEnumerator ChapterLoading(int index)
    {
        isDone = false;
        IsLoading = true;
        RequestContent(index);
        while (!isDone) yield return null;
        while (!sceneAutoLoad) yield return null;
        IsLoading = false;
        GameEngine.Current.Scenes.LoadScene(Constant.GamePlay);
    }

    /// <summary>
    /// Asks the asset loader for content "Chapter" + <paramref name="_index"/>. A content that fails is replaced by
    /// chapter 1's (and a failing chapter 1 is asked for again); "currentChapter" in the store keeps the request.
    /// </summary>
    public void RequestContent(int _index)
    {
        chaptername = "Chapter" + _index.ToString(CultureInfo.InvariantCulture);
        currentChapter = _index;
        var assets = GameEngine.Current.GetService<AssetLoader>();
        if (assets is null)
        {
            if (template is null) _log.LogError("No asset loader is registered and no content is held; {Key} cannot load.", chaptername);
            else _log.LogInformation("No asset loader is registered; {Key} uses the content already held.", chaptername);
            ReleaseHandle();
            isDone = template is not null;
            return;
        }
        // Ask first, release after: asking again for the content on screen then shares it instead of reloading it.
        var previous = chapter;
        chapter = assets.LoadAsync<Template>(chaptername);
        chapter.Completed += _onLoaded ??= OnContentLoaded;
        if (previous is not null && !previous.IsReleased) assets.Release(previous);
    }

    private void OnContentLoaded(AssetHandle<Template> handle)
    {
        if (!ReferenceEquals(handle, chapter)) return; // an older request finished after a newer one was made
        if (handle.Succeeded)
        {
            isDone = true;
            return;
        }
        if (currentChapter != 1)
        {
            _log.LogError("Chapter content {Key} failed to load ({Error}); loading Chapter1 instead.", chaptername, handle.Error);
            RequestContent(1);
            return;
        }
        _log.LogError("Chapter content Chapter1 failed to load ({Error}); asking again in {Seconds} s.", handle.Error, FirstChapterRetrySeconds);
        StartCoroutine(RetryFirstChapter());
    }

    private IEnumerator RetryFirstChapter()
    {
        yield return _retryWait ??= new WaitForSecondsRealtime(FirstChapterRetrySeconds);
        RequestContent(1);
    }

    private void ReleaseHandle()
    {
        var handle = chapter;
        chapter = null;
        if (handle is null || handle.IsReleased) return;
        GameEngine.CurrentOrNull?.GetService<AssetLoader>()?.Release(handle);
    }
}
