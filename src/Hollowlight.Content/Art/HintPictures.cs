using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Art;

/// <summary>
/// The hint pop-up's pictures: a shot of the spot each offer helps with, rendered from the chapter's own level and
/// shipped as PNG files (<c>Art/Hints/chapterN/K.png</c>, K the offer's picture index). A level marks each view with
/// a kit anchor named <see cref="Anchor"/>(K), placed and turned (yaw and pitch) the way the picture should look,
/// and may stage the scene for it (<see cref="HintStage"/>); <c>--render-hints N</c> renders them all again (see
/// docs/architecture.md). At load the chapter registers its pictures and hands the keys to its hint pop-up.
/// </summary>
public static class HintPictures
{
    /// <summary>The name of the anchor a level gives the view of picture <paramref name="index"/>.</summary>
    public static string Anchor(int index) => "Hint" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The texture key of a chapter's picture.</summary>
    public static string Key(int chapter, int index) => $"hints/chapter{chapter}/{index}";

    /// <summary>Where a chapter's pictures are shipped (next to the app), or written under <paramref name="root"/>.</summary>
    public static string Folder(int chapter, string? root = null) => Path.Combine(root ?? Path.Combine(ContentPaths.Root, "Art", "Hints"), "chapter" + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string File(int chapter, int index, string? root = null) => Path.Combine(Folder(chapter, root), index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    /// <summary>
    /// Puts pictures 0 to <paramref name="count"/> − 1 of <paramref name="chapter"/> in the engine's textures (once per
    /// engine) and returns their keys in picture order, for the pop-up's <c>sprites</c>. A picture whose file is
    /// missing or unreadable is logged and left out (null: the offer shows no picture), never a failed load.
    /// </summary>
    public static List<string?> Register(GameEngine engine, int chapter, int count, ILogger? log = null)
    {
        var lib = TextureLibrary.For(engine);
        var keys = new List<string?>(count);
        for (int i = 0; i < count; i++)
        {
            string key = Key(chapter, i);
            if (lib.Contains(key)) { keys.Add(key); continue; }
            string path = File(chapter, i);
            string problem = string.Empty;
            try
            {
                if (System.IO.File.Exists(path) && PngImage.TryDecode(System.IO.File.ReadAllBytes(path), out var texture, out problem))
                {
                    lib.Set(key, texture);
                    keys.Add(key);
                    continue;
                }
                if (!System.IO.File.Exists(path)) problem = "there is no such file";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
            }
            log?.LogError("Hint picture {Index} of chapter {Chapter} cannot be shown ({Path}: {Problem}); that offer shows no picture.", i, chapter, path, problem);
            keys.Add(null);
        }
        return keys;
    }
}

/// <summary>
/// What a level changes before its hint pictures are rendered (a beam switched on, a prop moved into view): one
/// action per picture index, run once before that picture is shot. Only the capture runs them.
/// </summary>
public sealed class HintStage : Behaviour
{
    public readonly Dictionary<int, Action> before = new();

    /// <summary>Runs the staging of picture <paramref name="index"/>; false when the level gave none.</summary>
    public bool Prepare(int index)
    {
        if (!before.TryGetValue(index, out var act)) return false;
        act();
        return true;
    }
}
