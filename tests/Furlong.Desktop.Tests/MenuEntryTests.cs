/*
 * Runs the packaged install-menu.sh under a real sh, in folders whose names hold pipes, quotes,
 * backslashes, dollars and percent signs, and decodes the menu entry it writes. Install copies the
 * script and its template into such a folder and runs it; Value then picks one line out of the
 * entry and ProgramOf undoes the escaping, so the result can be compared with the plain path of
 * the game. xUnit builds a new instance for each test case, so cases share no _root, and Dispose
 * removes it with all that was installed.
 */
using System.Diagnostics;
using System.Text;
using Furlong.Desktop.Tests.Window;

namespace Furlong.Desktop.Tests;

/// <summary>
/// install-menu.sh, run from an unpacked game whose folder name holds the characters the desktop-entry
/// rules make special: the menu entry it writes must start exactly that folder's game, and an entry
/// already there is replaced whole, never left empty or half written.
/// </summary>
public sealed class MenuEntryTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("furlong-menu-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Must stay in step with the XDG_DATA_HOME that Install sets: the script is expected to add
    /// applications/furlong.desktop below it.
    /// </summary>
    private string EntryPath => Path.Combine(_root, "xdg", "applications", "furlong.desktop");

    /// <summary>Unpacks the script and its template into a folder of this name and runs it; returns its exit code and output.</summary>
    private (int Code, string Output) Install(string folderName)
    {
        var root = PackagedBuildTests.RepositoryRoot();
        Skip.If(root is null, "the tests were not built from a checkout");
        var game = Path.Combine(_root, folderName);
        Directory.CreateDirectory(game);
        foreach (var name in new[] { "install-menu.sh", "furlong.desktop" })
            File.Copy(Path.Combine(root!, ".ci", "package", name), Path.Combine(game, name));
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(game, "install-menu.sh"));
        // Sends the entry below the temporary root instead of the menu of whoever runs the tests.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_root, "xdg");
        using var sh = Process.Start(start)!;
        var output = sh.StandardOutput.ReadToEnd() + sh.StandardError.ReadToEnd();
        sh.WaitForExit();
        return (sh.ExitCode, output);
    }

    /// <summary>Reads an Exec value back as a desktop would: the string escapes, then the quoting of its one argument, then %%.</summary>
    private static string ProgramOf(string exec)
    {
        // The two layers come off in the reverse of the order they were put on. For the folder
        // fur\long the file holds four backslashes: this loop makes them two, and the quoting loop
        // below makes them one.
        var value = new StringBuilder();
        for (int i = 0; i < exec.Length; i++)
        {
            if (exec[i] != '\\' || i + 1 == exec.Length) { value.Append(exec[i]); continue; }
            char next = exec[++i];
            value.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"\\{next} is no string escape") });
        }
        var text = value.ToString();
        Assert.True(text.Length >= 2 && text[0] == '"' && text[^1] == '"', $"Exec is not one quoted argument: {exec}");
        var argument = new StringBuilder();
        for (int i = 1; i < text.Length - 1; i++)
        {
            char c = text[i];
            if (c == '\\')
            {
                char next = text[++i];
                Assert.True(next is '"' or '`' or '$' or '\\', $"\\{next} is no quoting escape in {exec}");
                argument.Append(next);
            }
            else
            {
                Assert.True(c is not ('"' or '`' or '$'), $"{c} stands unescaped in {exec}");
                argument.Append(c);
            }
        }
        var program = argument.ToString();
        // With the doubled signs taken out, a percent sign before another character would be a
        // field code that the desktop expands. "100%% furlong" becomes "100 furlong" here and
        // passes, then decodes to "100% furlong".
        Assert.DoesNotMatch("%[^%]", program.Replace("%%", ""));
        return program.Replace("%%", "%");
    }

    /// <summary>
    /// Single throws when the key is missing or stands twice, so a leftover second Exec line fails
    /// the test too.
    /// </summary>
    private static string Value(string entry, string key) =>
        entry.Split('\n').Single(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];

    [SkippableTheory]
    [InlineData("furlong-1.0.0")]
    [InlineData("my games/furlong")]
    [InlineData("fur|long")]
    [InlineData("fur&long")]
    [InlineData("fur\\long")]
    [InlineData("fur\"long")]
    [InlineData("fur$HOME")]
    [InlineData("fur`id`long")]
    [InlineData("100% furlong")]
    [InlineData("a|b&c\\d\"e$f`g%h i")]
    public void The_menu_entry_starts_the_game_in_a_folder_of_any_name(string folderName)
    {
        var (code, output) = Install(folderName);
        Assert.True(code == 0, output);
        var entry = File.ReadAllText(EntryPath);
        var game = Path.Combine(_root, folderName);
        Assert.Equal(Path.Combine(game, "furlong"), ProgramOf(Value(entry, "Exec")));
        // Icon is a plain string and no command line, so only the doubled backslashes are undone;
        // quotes, dollars and percent signs must stand as they are.
        Assert.Equal(Path.Combine(game, "furlong.png"), Value(entry, "Icon").Replace("\\\\", "\\"));
        Assert.Equal("Furlong", Value(entry, "Name"));
        // No hidden file named after the entry with a further suffix may stay behind in the
        // applications folder.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(EntryPath)!, ".furlong.desktop.*"));
    }

    [SkippableFact]
    public void An_entry_already_there_is_replaced_whole()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EntryPath)!);
        // The old entry has no Categories line, so finding one afterwards shows that the new text
        // came from the template and not from an edit of the old Exec line.
        File.WriteAllText(EntryPath, "[Desktop Entry]\nName=Furlong\nExec=/old/place/furlong\n");
        var (code, output) = Install("moved|here");
        Assert.True(code == 0, output);
        var entry = File.ReadAllText(EntryPath);
        Assert.Equal(Path.Combine(_root, "moved|here", "furlong"), ProgramOf(Value(entry, "Exec")));
        Assert.Contains("Categories=Game;", entry);
    }
}
