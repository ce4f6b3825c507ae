using System.Diagnostics;
using Furlong.Game.Records;

namespace Furlong.Reliability.Tests;

/// <summary>
/// A game killed in the middle of saving must come back with a whole save: the one before the kill or
/// the one it was writing, never a torn mix and never a file the loader has to throw away.
/// </summary>
public sealed class SaveCrashTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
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
        int lastGeneration = 0, rebuilt = 0;
        // The full run aims as many kills as the attack did, and more.
        int kills = Environment.GetEnvironmentVariable("FURLONG_FULL_SOAK") == "1" ? 60 : 20;
        for (int kill = 0; kill < kills; kill++)
        {
            using var writer = StartWriter("--records", _folder);
            Thread.Sleep(random.Next(0, 60));
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();

            var (record, ghost, messages) = Reopen();
            if (messages.Count > 0) rebuilt++;
            Assert.True(messages.All(m => m.Contains("rebuilt from its ghost")), $"kill {kill}: {string.Join(" / ", messages)}");
            int generation = RecordGeneration.Of(record.Time);
            Assert.True(generation >= lastGeneration, $"kill {kill}: went back from {lastGeneration} to {generation}");
            Assert.Equal([record.Time * 0.25f, record.Time * 0.5f, record.Time * 0.75f], record.Splits);
            // The record and its ghost are of one run: the ghost's time, and every sample of that generation.
            Assert.Equal(record.Time, ghost.Time);
            Assert.All(ghost.Samples, s => Assert.Equal(generation, s.Position.X));
            lastGeneration = generation;
        }
        Assert.True(lastGeneration > 0, "the writer never finished a single save");
        output.WriteLine($"{kills} kills during record saves: {rebuilt} landed between a ghost and its record (rebuilt from the ghost), {lastGeneration} generations written");
        // Nothing is set aside, and the temporary files of the cut-short saves are cleared on opening.
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>A kill after each write of a new record's two files (its ghost, then the records): record and ghost still agree.</summary>
    [Theory]
    [InlineData(1, 1)] // the first record's ghost is on disk, its record is not
    [InlineData(2, 1)] // both of the first record are on disk
    [InlineData(3, 2)] // the second record's ghost is on disk, the records still hold the first
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void A_kill_between_a_records_ghost_and_the_record_leaves_them_agreeing(int dieAfter, int generation)
    {
        using (var writer = StartWriter("--records", _folder, "--die-after-write", dieAfter.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            writer.WaitForExit();

        var (record, ghost, _) = Reopen();
        Assert.Equal(generation, RecordGeneration.Of(record.Time));
        Assert.Equal(record.Time, ghost.Time);
        Assert.All(ghost.Samples, s => Assert.Equal(generation, s.Position.X));
        // Rebuilt once, it stays: the next start finds the two agreeing and says nothing.
        Assert.Empty(Reopen().Messages);
    }

    private (Furlong.Game.Records.TrialRecord Record, Furlong.Game.Records.GhostRun Ghost, List<string> Messages) Reopen()
    {
        var messages = new List<string>();
        var folder = new Furlong.Game.Records.FileRecordFolder(_folder);
        var book = new Furlong.Game.Records.RecordBook(folder, messages.Add);
        var record = book.Trial(0);
        Assert.NotNull(record);
        var ghost = Furlong.Game.Records.GhostRun.Peek(folder, 0);
        Assert.NotNull(ghost);
        return (record!, ghost!, messages);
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
