using System.Reflection;

namespace Furlong.Game.Tests.Layout;

/// <summary>
/// The desktop host enters the game through its host-facing surface and the few doors beside it: it
/// names no store key, so what a race reads from the store is prepared by the game alone, and it
/// takes no other namespace of the game.
/// </summary>
public class DesktopDoorTests
{
    /// <summary>The name of every fixed key of the store, read from <see cref="StoreKeys"/>.</summary>
    private static IReadOnlyList<string> KeyNames() =>
        typeof(StoreKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => f.GetValue(null))
            .Select(v => v switch { IntKey k => k.Name, FloatKey k => k.Name, TextKey k => k.Name, _ => null })
            .OfType<string>()
            .ToList();

    /// <summary>The desktop files naming a store key: the key table itself, a key kind, or a key's name as a string.</summary>
    private static List<string> FilesNamingKeys(IEnumerable<(string Path, string Text)> files, IReadOnlyList<string> keys)
    {
        var found = new List<string>();
        foreach (var (path, text) in files)
        {
            string code = SourceTree.WithoutComments(text);
            if (code.Contains(nameof(StoreKeys), StringComparison.Ordinal)) found.Add($"{path}: {nameof(StoreKeys)}");
            foreach (var kind in new[] { nameof(IntKey), nameof(FloatKey), nameof(TextKey) })
                if (System.Text.RegularExpressions.Regex.IsMatch(code, $@"\b{kind}\b")) found.Add($"{path}: {kind}");
            foreach (var key in keys)
                if (code.Contains('"' + key + '"', StringComparison.Ordinal)) found.Add($"{path}: \"{key}\"");
        }
        return found;
    }

    [Fact]
    public void The_store_has_keys_to_look_for()
    {
        var keys = KeyNames();
        Assert.Contains("lang", keys);
        Assert.Contains("x", keys);
        Assert.Contains("levels", keys);
    }

    [Fact]
    public void No_desktop_file_names_a_store_key()
    {
        var files = SourceTree.Files("Furlong.Desktop");
        Assert.NotEmpty(files);
        Assert.Empty(FilesNamingKeys(files, KeyNames()));
    }

    /// <summary>
    /// The game's namespaces the desktop may take from, and the desktop folder each is open to (null:
    /// any): the host entry, the settings contract the host fulfils, and the computer rider the window
    /// benchmark rides with.
    /// </summary>
    private static readonly Dictionary<string, string?> Doors = new(StringComparer.Ordinal)
    {
        ["Scenes"] = null,
        ["Frontend"] = null,
        ["Automation"] = "Bench/",
    };

    /// <summary>Each desktop file's use of a game namespace that is no door, or a door outside the folder it is open to.</summary>
    private static List<string> FilesPastTheDoors(IEnumerable<(string Path, string Text)> files)
    {
        var types = SourceTree.GameTypes();
        var found = new List<string>();
        foreach (var (path, text) in files)
            foreach (var used in SourceTree.Uses(text, types))
                if (!Doors.TryGetValue(used, out var folder) || (folder is not null && !path.StartsWith(folder, StringComparison.Ordinal)))
                    found.Add($"{path}: {used}");
        return found;
    }

    [Fact]
    public void The_desktop_takes_from_the_game_only_through_its_doors()
    {
        var files = SourceTree.Files("Furlong.Desktop");
        Assert.NotEmpty(files);
        Assert.Empty(FilesPastTheDoors(files));
    }

    [Theory]
    [InlineData("Bench/X.cs", "using Furlong.Game.Automation;", false)]
    [InlineData("Cli/X.cs", "using Furlong.Game.Automation;", true)]
    [InlineData("Cli/X.cs", "using Furlong.Game.Records;", true)]
    [InlineData("Cli/X.cs", "var f = new Furlong.Game.Records.FileRecordFolder(dir);", true)]
    [InlineData("Cli/X.cs", "using Furlong.Game.Scenes; using Furlong.Game.Frontend;", false)]
    [InlineData("Cli/X.cs", "// Furlong.Game.Records.RecordBook keeps the times", false)]
    public void The_door_scan_sees_a_namespace_past_the_doors(string path, string line, bool past)
    {
        var found = FilesPastTheDoors(new[] { (path, line + "\nnamespace Furlong.Desktop.X; class X { }") });
        Assert.Equal(past, found.Count > 0);
    }

    [Theory]
    [InlineData("StoreKeys.Laps.Write(store, 3);", true)]
    [InlineData("store.SetString(\"lang\", \"en\");", true)]
    [InlineData("var k = new IntKey(\"something\");", true)]
    [InlineData("HostEntry.PrepareBenchmarkRace(store, scene); // not StoreKeys.Laps", false)]
    [InlineData("var lang = \"language\";", false)]
    public void The_scan_sees_the_key_table_a_key_kind_and_a_key_by_name(string line, bool namesAKey)
    {
        var found = FilesNamingKeys(new[] { ("Cli/X.cs", "class X { void F() { " + line + " } }") }, KeyNames());
        Assert.Equal(namesAKey, found.Count > 0);
    }
}
