namespace Furlong.Game.Records;

/// <summary>
/// Where a game's records and ghosts live. The desktop hands in its data folder before the first
/// scene; without one (headless runs, the in-memory store) they are kept in memory for the run.
/// </summary>
public static class RecordShelf
{
    private sealed class Shelf(IRecordFolder folder)
    {
        public IRecordFolder Folder { get; } = folder;
        public RecordBook? Book;
        public bool Autopilot;
        public bool NoGhost;
        public bool Demo;
    }

    /// <summary>Makes <paramref name="folder"/> the home of this game's records and ghosts.</summary>
    public static void Use(Furlong.Engine.Engine engine, IRecordFolder folder) => engine.Services.Set(new Shelf(folder));

    public static IRecordFolder FolderOf(Furlong.Engine.Engine engine) => ShelfOf(engine).Folder;

    /// <summary>The game's records, read on first use.</summary>
    public static RecordBook For(Furlong.Engine.Engine engine)
    {
        var shelf = ShelfOf(engine);
        return shelf.Book ??= new RecordBook(shelf.Folder, engine.Log.Write, engine.Services.Get<RecordChecks>());
    }

    /// <summary>The computer rides the player's horse in every race (the command line's choice, and the demo race).</summary>
    public static bool Autopilot(Furlong.Engine.Engine engine) => ShelfOf(engine).Autopilot && !RaceTape.Of(engine).Playing;

    public static void SetAutopilot(Furlong.Engine.Engine engine, bool on) => ShelfOf(engine).Autopilot = on;

    /// <summary>A demo race is playing (the title's attract mode): the computer rides, nothing is recorded.</summary>
    public static bool Demo(Furlong.Engine.Engine engine) => ShelfOf(engine).Demo;

    /// <summary>Starts or ends the demo: the autopilot rides while it plays.</summary>
    public static void SetDemo(Furlong.Engine.Engine engine, bool on)
    {
        var shelf = ShelfOf(engine);
        shelf.Demo = on;
        shelf.Autopilot = on;
    }

    /// <summary>The ghost is held back for this run whatever the records' setting says (the command line's choice).</summary>
    public static void HoldBackGhost(Furlong.Engine.Engine engine) => ShelfOf(engine).NoGhost = true;

    /// <summary>Whether the ghost rides in this run: the player's setting, unless the command line held it back.</summary>
    public static bool GhostRides(Furlong.Engine.Engine engine) => !ShelfOf(engine).NoGhost && !RaceTape.Of(engine).Playing && For(engine).GhostOn;

    /// <summary>Whether this race keeps no record or ghost: a demo race, or a recorded race played back.</summary>
    public static bool KeepsNothing(Furlong.Engine.Engine engine) => ShelfOf(engine).Demo || RaceTape.Of(engine).Playing;

    private static Shelf ShelfOf(Furlong.Engine.Engine engine) => engine.Services.GetOrAdd(static _ => new Shelf(new MemoryRecordFolder()));
}
