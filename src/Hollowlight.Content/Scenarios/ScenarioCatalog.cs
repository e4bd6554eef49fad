namespace Hollowlight.Content.Scenarios;

/// <summary>
/// Every scenario the game can play by name (<c>--autoplay NAME</c>, the walkthrough tests). Each entry builds a
/// fresh scenario, so runs never share a step's state.
/// </summary>
public static class ScenarioCatalog
{
    private static readonly Dictionary<string, Func<Scenario>> s_entries = Build();

    public static IEnumerable<string> Names => s_entries.Keys.Order(StringComparer.Ordinal);

    /// <summary>The chapters' walkthroughs: whole chapters, played by their own tests at one frame rate.</summary>
    public static IEnumerable<string> ChapterWalkthroughs => Chapter1Scenarios.Names.Concat(Chapter2Scenarios.Names).Concat(Chapter3Scenarios.Names).Concat(GameScenarios.Names);

    public static bool TryCreate(string name, out Scenario scenario)
    {
        if (name is not null && s_entries.TryGetValue(name, out var make))
        {
            scenario = make();
            return true;
        }
        scenario = null!;
        return false;
    }

    public static Scenario Create(string name)
        => TryCreate(name, out var s) ? s : throw new ArgumentException($"There is no scenario called '{name}'. Scenarios: {string.Join(", ", Names)}.", nameof(name));

    private static Dictionary<string, Func<Scenario>> Build()
    {
        var all = new Dictionary<string, Func<Scenario>>(StringComparer.Ordinal);
        void Add(IEnumerable<(string Name, Func<Scenario> Make)> entries)
        {
            foreach (var (name, make) in entries) all.Add(name, make);
        }
        Add(GalleryScenarios.All);
        Add(LabScenarios.All);
        Add(Chapter1Scenarios.All);
        Add(PlayScenarios.All);
        Add(Chapter2Scenarios.All);
        Add(Chapter3Scenarios.All);
        Add(GameScenarios.All);
        return all;
    }
}
