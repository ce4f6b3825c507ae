using Furlong.Engine;
using Furlong.Game.Records;

// Usage: Furlong.StoreWriter FILE | Furlong.StoreWriter --records FOLDER [--die-after-write N]
// Saves generation after generation of a store (or of the records) whose values all derive from one
// counter, so a reader can tell a complete generation from a torn one. Prints "ready" once the first
// save is on disk.
if (args.Length == 2 && args[0] == "--records") return WriteRecords(args[1], 0);
if (args.Length == 4 && args[0] == "--records" && args[2] == "--die-after-write") return WriteRecords(args[1], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Furlong.StoreWriter FILE | Furlong.StoreWriter --records FOLDER");
    return 2;
}

var store = new FileStore(args[0], message => Console.Error.WriteLine(message));
int generation = store.GetInt("generation");
bool announced = false;
while (true)
{
    generation++;
    store.SetInt("generation", generation);
    store.SetFloat("half", generation / 2f);
    // A long value makes each save span many writes, so kills land inside one.
    store.SetString("payload", new string((char)('a' + generation % 26), 20_000 + generation % 7_000));
    store.SetInt("check", generation * 7 + 3);
    store.Save();
    if (!announced)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        announced = true;
    }
}

// Each generation is a better trial time on course 0 with its ghost: the time, the splits and every
// ghost sample derive from the generation, so a reader can tell which generation each file holds and
// whether record and ghost agree. With --die-after-write N the writer kills itself right after its Nth
// file write (1: the ghost of the first new record is written, its record not yet).
static int WriteRecords(string folder, int dieAfter)
{
    var files = new FileRecordFolder(folder);
    IRecordFolder target = dieAfter > 0 ? new DyingFolder(files, dieAfter) : files;
    var book = new RecordBook(target, message => Console.Error.WriteLine(message));
    int generation = book.Trial(0) is { } r ? RecordGeneration.Of(r.Time) : 0;
    bool announced = false;
    while (true)
    {
        generation++;
        float time = RecordGeneration.Time(generation);
        float[] splits = [time * 0.25f, time * 0.5f, time * 0.75f];
        var samples = new GhostSample[GhostRun.MostSamples];
        Array.Fill(samples, new GhostSample(new System.Numerics.Vector3(generation, 0, 0), 0, 0));
        var ghost = new GhostRun(0, 500f, ["gallop"], samples, time, splits);
        book.OfferTrial(0, time, generation % 4, splits, ghost.Serialise);
        if (!announced)
        {
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            announced = true;
        }
    }
}

/// <summary>A folder that kills its own process right after its Nth write, as a power cut would.</summary>
sealed class DyingFolder(IRecordFolder inner, int dieAfter) : IRecordFolder
{
    private int _writes;

    public byte[]? Read(string name, long limit) => inner.Read(name, limit);

    public void Write(string name, byte[] bytes)
    {
        inner.Write(name, bytes);
        if (++_writes == dieAfter)
        {
            Console.Out.WriteLine("ready");
            Console.Out.WriteLine($"dying after {name}");
            Console.Out.Flush();
            System.Diagnostics.Process.GetCurrentProcess().Kill();
        }
    }

    public string SetAside(string name) => inner.SetAside(name);
    public Furlong.Engine.DataFileKind KindOf(string name) => inner.KindOf(name);
    public string Describe(string name) => inner.Describe(name);
    public string? HeldBack => inner.HeldBack;
}
