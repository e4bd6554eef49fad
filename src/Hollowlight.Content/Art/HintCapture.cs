using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Art;

/// <summary>
/// Renders a chapter's hint pictures from its level (<c>--render-hints N</c>): once the chapter has settled, for each
/// anchor <see cref="HintPictures.Anchor"/>(0, 1, ...) it stages the scene (<see cref="HintStage"/>), looks from the
/// anchor through a camera of its own with the HUD and the player put away, and asks for that frame as
/// <c>chapterN/K.png</c> under the output folder. The host saves the frames it names and stops when it is done.
/// </summary>
public sealed class HintCapture
{
    /// <summary>Frames the chapter runs before the first view (the opening fade, lights and meshes uploaded).</summary>
    public const int SettleFrames = 90;

    /// <summary>Frames each view is drawn before its shot (the renderer's first frames of a new view).</summary>
    public const int ViewFrames = 8;

    /// <summary>Frames a staged view runs before its shot, for what the staging set going (targets standing up, beams reaching out).</summary>
    public const int StagedFrames = 75;

    private readonly ILogger _log;
    private int _frame, _index = -1, _viewFrame, _viewFrames;
    private Camera? _camera;

    public HintCapture(int chapter, string outputRoot, ILogger log)
    {
        Chapter = chapter;
        OutputRoot = outputRoot;
        _log = log;
    }

    public int Chapter { get; }

    public string OutputRoot { get; }

    /// <summary>The scene the chapter is played in on its own.</summary>
    public string Scene => Hollowlight.Content.Menu.ChapterContent.KeyPrefix + Chapter.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Pictures written so far.</summary>
    public int Written { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>
    /// Called before each frame is ticked and drawn: moves on to the next view when it is time, and returns the file
    /// this frame is to be saved as, or null.
    /// </summary>
    public string? BeforeFrame(GameEngine engine)
    {
        if (IsFinished) return null;
        if (++_frame < SettleFrames) return null;
        if (_index < 0 || _viewFrame >= _viewFrames)
        {
            _index++;
            if (!Pose(engine, _index))
            {
                IsFinished = true;
                _log.LogInformation("Hint pictures of chapter {Chapter}: {Count} written under {Folder}.", Chapter, Written, HintPictures.Folder(Chapter, OutputRoot));
                return null;
            }
            _viewFrame = 0;
        }
        if (++_viewFrame < _viewFrames) return null;
        var path = HintPictures.File(Chapter, _index, OutputRoot);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Written++;
        _log.LogInformation("Hint picture {Index} of chapter {Chapter} from anchor {Anchor}: {Path}.", _index, Chapter, HintPictures.Anchor(_index), path);
        return path;
    }

    // Stands the capture camera at the view of picture index, with only the level in sight; false when the level has
    // no such view (the pictures are numbered without gaps).
    private bool Pose(GameEngine engine, int index)
    {
        var anchor = FindAnchor(HintPictures.Anchor(index));
        if (anchor is null)
        {
            if (index == 0) _log.LogError("Chapter {Chapter}'s level has no hint view (anchor {Anchor}); no pictures are written.", Chapter, HintPictures.Anchor(0));
            return false;
        }
        if (_camera is null || _camera.IsDestroyed)
        {
            var go = new GameObject("HintCamera");
            _camera = go.AddComponent<Camera>();
            _camera.FieldOfView = 62f;
            _camera.FarClip = 220f;
            _camera.Depth = 1000f;
        }
        // Nothing but the level: the HUD, the ad overlay, the player (and the hand items on it) put away.
        foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>()) canvas.Enabled = false;
        foreach (var other in EngineObject.FindObjectsOfType<Camera>())
            if (!ReferenceEquals(other, _camera)) other.Enabled = false;
        if (EngineObject.Alive(Player.ins)) Player.ins!.GameObject.SetActive(false);
        var stage = EngineObject.FindObjectOfType<HintStage>();
        bool staged = stage is not null && stage.Prepare(index);
        _viewFrames = staged ? StagedFrames : ViewFrames;
        _camera.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        return true;
    }

    private static Transform? FindAnchor(string name)
    {
        foreach (var graph in EngineObject.FindObjectsOfType<RoomGraph>())
        {
            var anchor = graph.Transform.Find(Hollowlight.Content.Scenarios.KitAnchors.Folder)?.Find(name);
            if (anchor is not null) return anchor;
        }
        return null;
    }
}
