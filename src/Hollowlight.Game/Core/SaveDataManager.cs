using System.Text.Json;
using Hollowlight.Engine;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Core;

/// <summary>Keeps one <see cref="DataGame"/> record under the preference key "dataGame".</summary>
public class SaveDataManager : Behaviour
{
    /// <summary>The record; empty until <see cref="GetData"/> or <see cref="SaveData"/> first runs.</summary>
    public DataGame? dataGame;

    /// <summary>
    /// Loads the stored record into <see cref="dataGame"/>; true when one was stored. A stored value that is not a
    /// readable record counts as none: it is logged and left in the store untouched, so nothing is lost, and the
    /// fresh (or earlier) record stays.
    /// </summary>
    public bool GetData()
    {
        dataGame ??= new DataGame();
        if (!Prefs.HasKey(Constant.dataGame)) return false;
        string json = Prefs.GetString(Constant.dataGame);
        DataGame? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize(json, GameJsonContext.Default.DataGame);
        }
        catch (JsonException ex)
        {
            GameLog.For<SaveDataManager>().LogError(ex, "The stored save record under \"dataGame\" is not valid JSON; it is kept as it is and treated as no record.");
            return false;
        }
        if (parsed is null)
        {
            GameLog.For<SaveDataManager>().LogError("The stored save record under \"dataGame\" is JSON null; it is kept as it is and treated as no record.");
            return false;
        }
        parsed.items ??= [];
        dataGame = parsed;
        return true;
    }

    /// <summary>Stores the record. <paramref name="_items"/> becomes the record's list itself, not a copy.</summary>
    public void SaveData(int _chapter, int _step, int _indexRespawn, List<int> _items)
    {
        dataGame ??= new DataGame();
        dataGame.items = _items ?? [];
        dataGame.chapter = _chapter;
        dataGame.step = _step;
        dataGame.indexRespawn = _indexRespawn;
        Prefs.SetString(Constant.dataGame, ToJson(dataGame));
    }

    internal static string ToJson(DataGame record) => JsonSerializer.Serialize(record, GameJsonContext.Default.DataGame);
}
