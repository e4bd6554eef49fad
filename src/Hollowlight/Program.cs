using System.CommandLine;
using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Hollowlight.Logging;
using Microsoft.Extensions.Logging;

var dataDir = new Option<string?>("--data-dir")
{
    Description = "Keep preferences and logs in this folder instead of the XDG data and state directories.",
};
var root = new RootCommand("Hollowlight") { dataDir };
root.SetAction(parse =>
{
    DataPaths paths = DataPaths.Resolve(parse.GetValue(dataDir));
    paths.EnsureCreated();
    using ILoggerFactory logging = EngineLogging.CreateFactory(paths.StateDirectory, LogLevel.Information);
    ILogger log = logging.CreateLogger("Hollowlight");
    log.LogInformation("Data in {DataDirectory}, logs in {LogDirectory}", paths.DataDirectory, paths.LogDirectory);

    var preferences = PreferenceStore.Open(paths, logging.CreateLogger<PreferenceStore>());
    // Until the window backend lands the game runs its boot scene headless for a moment.
    using var engine = new GameEngine(logging);
    engine.Scenes.Register("Boot", _ => { });
    engine.Scenes.LoadSceneNow("Boot");
    engine.Run(60);
    return !preferences.HasUnsavedChanges || preferences.Save() ? 0 : 1;
});
return root.Parse(args).Invoke();
