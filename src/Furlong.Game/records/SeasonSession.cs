namespace Furlong.Game.Records;

/// <summary>
/// The season as this run knows it: the season in progress (read from "season.json" on first use),
/// whether the race scene about to load is that season's next race or a scripted one-off (a direct
/// start runs race 1 of a fresh season and touches no season in progress), the one-off's difficulty,
/// and the scripted rider the command line asked for.
/// </summary>
public sealed class SeasonSession
{
    private SeasonSave? _season;
    private bool _read;

    /// <summary>The race scene about to load is the saved season's next race (set by the season screen).</summary>
    public bool RaceOfSeason { get; set; }
    /// <summary>The difficulty of a season race started straight from the command line.</summary>
    public int ScriptedDifficulty { get; set; } = Content.SeasonCalendar.DefaultDifficulty;
    /// <summary>The race (1 to 8) a scripted one-off runs; the first unless a benchmark asks for another.</summary>
    public int ScriptedRace { get; set; } = 1;
    /// <summary>The computer rider's way of riding: "hold", "manager", "novice", or "" for the usual one.</summary>
    public string Rider { get; set; } = "";
    /// <summary>The season screen shows the last race's results first (just raced).</summary>
    public bool ShowResults { get; set; }

    public static SeasonSession Of(Furlong.Engine.Engine engine) => engine.Services.GetOrAdd(static _ => new SeasonSession());

    /// <summary>The season in progress, or null.</summary>
    public SeasonSave? Current(Furlong.Engine.Engine engine)
    {
        if (!_read)
        {
            _read = true;
            _season = SeasonStore.Load(RecordShelf.FolderOf(engine), engine.Log.Write);
        }
        return _season;
    }

    /// <summary>Makes <paramref name="season"/> the one in progress and saves it; false when the save failed.</summary>
    public bool Keep(Furlong.Engine.Engine engine, SeasonSave season)
    {
        _read = true;
        _season = season;
        return SeasonStore.Save(RecordShelf.FolderOf(engine), season, engine.Log.Write);
    }

    /// <summary>Ends the season in progress (finished or abandoned).</summary>
    public bool End(Furlong.Engine.Engine engine)
    {
        _read = true;
        _season = null;
        ShowResults = false;
        return SeasonStore.Clear(RecordShelf.FolderOf(engine), engine.Log.Write);
    }

    /// <summary>The riders the command line may name.</summary>
    public static IReadOnlyList<string> Riders { get; } = new[] { "hold", "manager", "novice" };
}
