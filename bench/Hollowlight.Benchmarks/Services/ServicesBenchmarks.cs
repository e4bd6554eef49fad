/*
 * Times the dispatcher's drain and the text lookups against a small set of locale files written to
 * a temporary folder. Setup writes the files, starts the localization and pumps the dispatcher by
 * hand until it reports ready, then selects French. The lookups differ only in their key: one in
 * both locales, one in English alone, one in neither.
 */
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine.Services;

namespace Hollowlight.Benchmarks.Services;

/// <summary>The per-frame costs of the services: the dispatcher pass and text lookups done by the HUD.</summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    /// <summary>
    /// Held in a field so that posting does not also measure making a delegate.
    /// </summary>
    private readonly Action _noop = () => { };
    private MainThreadDispatcher _dispatcher = null!;
    private Localization _localization = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dispatcher = new MainThreadDispatcher();
        // The GUID gives each run its own folder, so Cleanup can delete it whole.
        _folder = Path.Combine(Path.GetTempPath(), "hollowlight-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "locales.json"), """{ "locales": ["en", "fr"] }""");
        File.WriteAllText(Path.Combine(_folder, "en.json"), """{ "Objectives": { "OC1": "Find the key", "OC2": "Open the door" } }""");
        File.WriteAllText(Path.Combine(_folder, "fr.json"), """{ "Objectives": { "OC1": "Trouvez la clé" } }""");
        _localization = new Localization(_folder, _dispatcher);
        _localization.InitializeAsync();
        // The task is not awaited: this thread must run the dispatcher itself, so that work posted
        // during loading gets its turn.
        while (!_localization.IsInitialized)
        {
            _dispatcher.RunPending();
            Thread.Sleep(1);
        }
        _localization.SelectedLocale = "fr";
        _localization.GetString("Objectives", "MISSING"); // the first miss logs; measure the ones after
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int RunPending_Empty() => _dispatcher.RunPending();

    [Benchmark]
    public int Post16_RunPending()
    {
        for (int i = 0; i < 16; i++) _dispatcher.Post(_noop);
        return _dispatcher.RunPending();
    }

    [Benchmark]
    public string GetString_Selected() => _localization.GetString("Objectives", "OC1");

    [Benchmark]
    public string GetString_FallbackToFirst() => _localization.GetString("Objectives", "OC2");

    [Benchmark]
    public string GetString_MissingAlreadyLogged() => _localization.GetString("Objectives", "MISSING");
}
