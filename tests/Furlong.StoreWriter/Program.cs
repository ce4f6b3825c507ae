using Furlong.Engine;
using Furlong.Game.Records;

// Usage: Furlong.StoreWriter FILE | Furlong.StoreWriter --records FOLDER
// Saves generation after generation of a store (or of the records) whose values all derive from one
// counter, so a reader can tell a complete generation from a torn one. Prints "ready" once the first
// save is on disk.
if (args.Length == 2 && args[0] == "--records") return WriteRecords(args[1]);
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

// Each generation is a better trial time on course 0, with many splits that all hold the generation,
// so each save is one whole file of several writes.
static int WriteRecords(string folder)
{
    var book = new RecordBook(new FileRecordFolder(folder), message => Console.Error.WriteLine(message));
    int generation = book.Trial(0) is { } r ? (int)r.Splits[0] : 0;
    var splits = new float[4_000];
    bool announced = false;
    while (true)
    {
        generation++;
        Array.Fill(splits, generation);
        book.OfferTrial(0, 100_000f / generation, generation % 4, splits);
        if (!announced)
        {
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
            announced = true;
        }
    }
}
