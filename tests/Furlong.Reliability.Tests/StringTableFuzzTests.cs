using System.Text;
using Furlong.Game.Channel;

namespace Furlong.Reliability.Tests;

/// <summary>
/// Whatever text lies at "My/lang", reading it loads the good lines and gives one short, one-line message
/// for each line it skips; nothing escapes as an exception, and the screens that show texts still run.
/// </summary>
public sealed class StringTableFuzzTests
{
    private const string Source = "My/lang";

    private static string GameTable()
    {
        var engine = new GameEngine();
        GameResources.Install(engine);
        return engine.Resources.LoadText(Source)!;
    }

    [Fact]
    public void EveryLineIsLoadedOrExplainedInOneShortMessage()
    {
        var random = new Random(17);
        var table = GameTable();
        for (int round = 0; round < 2000; round++)
        {
            var text = Mutate(table, random);
            var zh = new Dictionary<string, string>();
            var en = new Dictionary<string, string>();
            var messages = new List<string>();
            StringTable.Read(text, Source, zh, en, messages.Add);

            // The final line feed ends the last line; every other piece between line feeds is a line.
            int lines = text.Split('\n').Length - (text.EndsWith('\n') ? 1 : 0);
            Assert.True(zh.Count + messages.Count == lines,
                $"round {round}: {lines} lines gave {zh.Count} texts and {messages.Count} messages");
            Assert.Equal(zh.Keys, en.Keys);
            int previous = 0;
            foreach (var m in messages)
            {
                Assert.StartsWith(Source + " line ", m);
                int number = int.Parse(m.AsSpan(Source.Length + 6, m.IndexOf(':') - Source.Length - 6));
                Assert.True(number > previous && number <= lines, $"round {round}: \"{m}\" after line {previous}");
                previous = number;
                Assert.True(m.Length <= 200, $"round {round}: a message of {m.Length} characters");
                Assert.DoesNotContain(m, c => char.IsControl(c));
            }
        }
    }

    [Fact]
    public void LabelsShowWhatLoadedOrTheirKeyOnAnyTable()
    {
        var random = new Random(23);
        var table = GameTable();
        string[] scenes = [SceneNames.Load, SceneNames.Menu, SceneNames.Normal];
        int checkedLabels = 0;
        for (int round = 0; round < 24; round++)
        {
            var text = Mutate(table, random);
            var game = new GameFixture(new GameFixtureOptions
            {
                Seed = round,
                PrepareEngine = e => e.Resources.Register(Source, text),
                GameScenes = true,
            }).Start(scenes[round % scenes.Length]);
            var (engine, host) = (game.Engine, game.Host);
            host.Step(3);
            var strings = LocalizationManager.For(engine);
            foreach (var language in new[] { LocalizationManager.chinese, LocalizationManager.english })
            {
                strings.setLang(language);
                host.Step(2);
                // A label shows its text from what loaded, or its own key where the table lost it: never a stale or blank guess.
                var loaded = language == LocalizationManager.chinese ? strings.dic1 : strings.dic2;
                foreach (var label in engine.FindAll<LocalizationText>())
                {
                    string shown = label.GetComponent<UiText>()?.Text ?? label.GetComponent<ScreenText>()?.Text ?? "";
                    string expected = loaded.TryGetValue(label.key, out var entry) ? StringTable.ForDisplay(entry) : label.key;
                    Assert.True(shown == expected, $"round {round}, {language}: \"{label.key}\" shows \"{shown}\"");
                    checkedLabels++;
                }
            }
        }
        Assert.True(checkedLabels > 100, $"only {checkedLabels} labels were looked at");
    }

    /// <summary>A damaged table: random bytes read as UTF-8, the real table cut, shuffled, stretched or with its line ends mixed.</summary>
    private static string Mutate(string table, Random random)
    {
        switch (random.Next(8))
        {
            case 0: // random bytes, read as the game reads its resources (broken UTF-8 becomes replacement characters)
            {
                var bytes = new byte[random.Next(0, 400)];
                random.NextBytes(bytes);
                using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                return reader.ReadToEnd();
            }
            case 1: // the real table with a few bytes of its UTF-8 damaged
            {
                var bytes = Encoding.UTF8.GetBytes(table);
                for (int i = random.Next(1, 12); i > 0; i--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                return reader.ReadToEnd();
            }
            case 2: // cut short
                return table[..random.Next(table.Length + 1)];
            case 3: // lines with too few fields, empty lines, repeated keys
            {
                var lines = table.Split('\n').ToList();
                for (int i = random.Next(1, 10); i > 0; i--)
                {
                    int at = random.Next(lines.Count);
                    lines[at] = random.Next(4) switch
                    {
                        0 => "",
                        1 => lines[at].Replace("=", "", StringComparison.Ordinal),
                        2 => lines[at][..Math.Max(0, lines[at].LastIndexOf('='))],
                        _ => lines[random.Next(lines.Count)],
                    };
                }
                return string.Join('\n', lines);
            }
            case 4: // a huge line, a huge key, or a key repeated with a huge tail
            {
                var huge = new string((char)random.Next(0x20, 0x9FFF), random.Next(10_000, 300_000));
                return random.Next(3) switch
                {
                    0 => table + huge,
                    1 => huge + "=甲=A\n" + huge + "=乙=B\n" + table,
                    _ => "k" + huge + "\n" + table,
                };
            }
            case 5: // line ends mixed: CR LF, a lone CR, LF CR, doubled
            {
                var sb = new StringBuilder();
                foreach (var c in table)
                {
                    if (c != '\n') { sb.Append(c); continue; }
                    sb.Append(random.Next(5) switch { 0 => "\r\n", 1 => "\r", 2 => "\n\r", 3 => "\n\n", _ => "\n" });
                }
                return sb.ToString();
            }
            case 6: // odd characters: NUL, lone surrogates, a byte-order mark, control characters in keys
            {
                char[] odd = ['\0', '\uD800', '\uDFFF', '\uFEFF', '\u0007', '\u001B', '\u2028', '\r', '\t', '='];
                var chars = table.ToCharArray();
                for (int i = random.Next(1, 30); i > 0; i--) chars[random.Next(chars.Length)] = odd[random.Next(odd.Length)];
                return new string(chars);
            }
            default: // tiny tables
            {
                string[] tiny = ["", "\n", "\r\n", "=", "==", "===", "\n\n\n", "a=b=c", "a=b=c\n\n", "\r", "=\n=\n", "a=b=c\na=d=e"];
                return tiny[random.Next(tiny.Length)];
            }
        }
    }
}
