/*
 * Damages a valid settings file in seeded random ways and checks how FileStore copes. ValidFile
 * gives the starting bytes and Mutate spoils them; one test hands the result to the parser alone,
 * another writes it to disk and opens a store on it. A further test uses fixed texts whose values
 * have the wrong shape. The seeds are constants, so a failing round can be run again.
 */
using System.Text;

namespace Furlong.Reliability.Tests;

/// <summary>
/// Whatever lies in the settings file, loading it either succeeds or gives one clear message, keeps the
/// damaged file aside and starts on defaults. Nothing escapes as an exception.
/// </summary>
public sealed class DamagedSaveFuzzTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("furlong-fuzz-").FullName;

    /// <summary>
    /// Holds an int, a float, a string and a key with non-ASCII characters, so that damage can land
    /// in each kind of value.
    /// </summary>
    private static byte[] ValidFile()
    {
        var values = new Dictionary<string, StoreValue>
        {
            ["start"] = StoreValue.Of(1),
            ["levels"] = StoreValue.Of(0.65f),
            ["lang"] = StoreValue.Of("zh"),
            ["budan订单"] = StoreValue.Of(1),
        };
        return FileStore.Serialise(values);
    }

    [Fact]
    public void TheParserOnlyEverAcceptsOrExplains()
    {
        var random = new Random(7);
        var valid = ValidFile();
        for (int round = 0; round < 3000; round++)
        {
            var input = Mutate(valid, random);
            try
            {
                // The result is dropped: accepting the input is fine, and so is a FormatException
                // with a readable message.
                FileStore.Parse(input);
            }
            catch (FormatException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
            // Any other exception fails the test with the round's input in the trace.
        }
    }

    [Fact]
    public void EveryDamagedFileIsKeptAsideWithOneMessageAndDefaultsLoad()
    {
        var random = new Random(11);
        var valid = ValidFile();
        int damaged = 0;
        for (int round = 0; round < 300; round++)
        {
            // Each round has its own file name, so a file saved or set aside in one round cannot
            // affect another.
            var file = Path.Combine(_folder, $"s{round}.json");
            var input = Mutate(valid, random);
            File.WriteAllBytes(file, input);
            bool parses;
            // Some mutations still parse, so the parser's verdict decides which behaviour the
            // store is held to below.
            try { FileStore.Parse(input); parses = true; } catch (FormatException) { parses = false; }

            var messages = new List<string>();
            var store = new FileStore(file, messages.Add);
            if (parses)
            {
                Assert.Empty(messages);
                continue;
            }
            damaged++;
            Assert.Single(messages);
            Assert.Contains("damaged", messages[0]);
            Assert.NotNull(store.SetAsidePath);
            Assert.Equal(input, File.ReadAllBytes(store.SetAsidePath!));
            // The undamaged file has 1 and "zh" here, so 0 and "" show that nothing was half
            // loaded from the damaged one.
            Assert.Equal(0, store.GetInt("start"));
            Assert.Equal("", store.GetString("lang"));
            // The game goes on and its next save is a good file again.
            store.SetInt("start", 1);
            store.Save();
            Assert.Equal(1, new FileStore(file, messages.Add).GetInt("start"));
        }
        // Guards against a fuzzer that has become too gentle: if nearly all inputs parsed, the
        // checks above would hardly run.
        Assert.True(damaged > 100, $"the fuzzer produced only {damaged} damaged files");
    }

    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"start\":\"one\"}}")]
    [InlineData("{\"version\":1,\"floats\":{\"levels\":true}}")]
    [InlineData("{\"version\":1,\"strings\":{\"lang\":5}}")]
    [InlineData("{\"version\":1,\"ints\":{\"start\":99999999999}}")]
    [InlineData("{\"version\":2}")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void ValuesOfTheWrongShapeAreDamageNotDefaults(string content)
    {
        var file = Path.Combine(_folder, "shape.json");
        // Written without a byte order mark, so the file holds exactly the given text and the
        // empty row gives a file of zero bytes.
        File.WriteAllText(file, content, new UTF8Encoding(false));
        var messages = new List<string>();
        var store = new FileStore(file, messages.Add);
        Assert.Single(messages);
        // File.Exists is false for null, so this also fails when no set-aside path was recorded.
        Assert.True(File.Exists(store.SetAsidePath));
        Assert.False(File.Exists(file));
    }

    private static byte[] Mutate(byte[] valid, Random random)
    {
        switch (random.Next(5))
        {
            case 0: // truncated
                // The length drawn is at most one less than the full length, so at least one byte
                // is lost; a draw of 0 leaves an empty file.
                return valid[..random.Next(valid.Length)];
            case 1: // random bytes
            {
                var bytes = new byte[random.Next(0, 200)];
                random.NextBytes(bytes);
                return bytes;
            }
            case 2: // a few bytes flipped
            {
                var bytes = (byte[])valid.Clone();
                // Writes one to five bytes. A position can come up twice and a new byte can equal
                // the old one, so the file may come out unchanged.
                for (int i = random.Next(1, 6); i > 0; i--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return bytes;
            }
            case 3: // a slice moved elsewhere
            {
                var text = Encoding.UTF8.GetString(valid);
                // Cut as text, not bytes, so no character is split. With "abcdef", a = 1 and b = 3
                // the cut is "bc" and the rest "adef"; inserting at 4 gives "adefbc". When a
                // equals b nothing moves.
                int a = random.Next(text.Length), b = random.Next(a, text.Length);
                var cut = text[a..b];
                var rest = text.Remove(a, b - a);
                return Encoding.UTF8.GetBytes(rest.Insert(random.Next(rest.Length + 1), cut));
            }
            default: // structurally odd but valid JSON
            {
                string[] odd = ["{}", "null", "{\"version\":1,\"ints\":[]}", "{\"version\":\"1\"}", "{\"version\":1.5}",
                    "{\"version\":1,\"ints\":{\"a\":1,\"a\":2}}", "{\"version\":1,\"strings\":{\"\":\"\"}}", "\"text\"", "{\"version\":1,\"ints\":{\"x\":1e40}}"];
                return Encoding.UTF8.GetBytes(odd[random.Next(odd.Length)]);
            }
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
