using System.Diagnostics;

namespace Furlong.Reliability.Tests;

/// <summary>
/// A game killed in the middle of saving must come back with a whole save: the one before the kill or
/// the one it was writing, never a torn mix and never a file the loader has to throw away.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("furlong-crash-").FullName;

    [Fact]
    public void KillingTheGameWhileItSavesNeverLeavesADamagedStore()
    {
        var file = Path.Combine(_folder, "settings.json");
        var random = new Random(20261222);
        int lastGeneration = 0;
        for (int kill = 0; kill < 25; kill++)
        {
            using var writer = StartWriter(file);
            Thread.Sleep(random.Next(0, 60));
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();

            var messages = new List<string>();
            var store = new FileStore(file, messages.Add);
            Assert.True(messages.Count == 0, $"kill {kill}: {string.Join(" / ", messages)}");
            int generation = store.GetInt("generation");
            Assert.True(generation >= lastGeneration, $"kill {kill}: went back from {lastGeneration} to {generation}");
            Assert.Equal(generation * 7 + 3, store.GetInt("check"));
            Assert.Equal(generation / 2f, store.GetFloat("half"));
            var payload = store.GetString("payload");
            Assert.Equal(20_000 + generation % 7_000, payload.Length);
            Assert.All(payload, c => Assert.Equal((char)('a' + generation % 26), c));
            lastGeneration = generation;
        }
        Assert.True(lastGeneration > 0, "the writer never finished a single save");
    }

    [Fact]
    public void KillingTheGameWhileItSavesItsRecordsNeverLeavesThemDamaged()
    {
        var random = new Random(20261225);
        int lastGeneration = 0;
        for (int kill = 0; kill < 20; kill++)
        {
            using var writer = StartWriter("--records", _folder);
            Thread.Sleep(random.Next(0, 60));
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();

            var messages = new List<string>();
            var book = new Furlong.Game.Records.RecordBook(new Furlong.Game.Records.FileRecordFolder(_folder), messages.Add);
            Assert.True(messages.Count == 0, $"kill {kill}: {string.Join(" / ", messages)}");
            var record = book.Trial(0);
            Assert.NotNull(record);
            int generation = (int)record!.Splits[0];
            Assert.True(generation >= lastGeneration, $"kill {kill}: went back from {lastGeneration} to {generation}");
            Assert.Equal(100_000f / generation, record.Time);
            Assert.Equal(generation % 4, record.Medal);
            Assert.Equal(4_000, record.Splits.Length);
            Assert.All(record.Splits, s => Assert.Equal(generation, s));
            lastGeneration = generation;
        }
        Assert.True(lastGeneration > 0, "the writer never finished a single save");
        // Nothing is set aside, and the temporary files of the cut-short saves are cleared on opening.
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    private static Process StartWriter(params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(WriterAssembly());
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the store writer");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // Only kill once the first save of this run is done, so every kill interrupts real saving.
        var line = process.StandardOutput.ReadLine();
        Assert.Equal("ready", line);
        return process;
    }

    private static string WriterAssembly()
    {
        // The writer is built beside this test project: .../tests/<project>/bin/<config>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var config = here.Parent!.Name;
        var tests = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "Furlong.StoreWriter", "bin", config, tfm, "Furlong.StoreWriter.dll");
        Assert.True(File.Exists(path), $"the store writer was not built at {path}");
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
