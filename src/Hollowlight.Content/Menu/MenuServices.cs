using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Game.Core;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The services the menu scenes need when the host has not registered them (a test or the smoke run): preferences
/// in memory, the texts, the asset loader; and, once per asset loader, the chapter content.
/// </summary>
internal static class MenuServices
{
    public static void Ensure(GameEngine engine)
    {
        if (engine.GetService<PreferenceStore>() is null && engine.GetService<MemoryPreferences>() is null)
            engine.SetService(new MemoryPreferences());
        if (engine.GetService<Localization>() is null)
        {
            var localization = new Localization(ContentPaths.Localization, engine.Dispatcher, engine.CreateLogger("Localization"));
            engine.SetService(localization);
            _ = localization.InitializeAsync();
        }
        var loader = engine.GetService<AssetLoader>();
        if (loader is null)
        {
            loader = new AssetLoader(engine.Dispatcher, engine.CreateLogger("Assets"));
            engine.SetService(loader);
        }
        ChapterContent.Register(engine, loader);
    }
}
