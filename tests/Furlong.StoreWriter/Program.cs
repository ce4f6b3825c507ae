using Furlong.Engine;

// Usage: Furlong.StoreWriter FILE
// Saves generation after generation of a store whose values all derive from one counter, so a reader
// can tell a complete generation from a torn one. Prints "ready" once the first save is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Furlong.StoreWriter FILE");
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
