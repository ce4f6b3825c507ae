/*
 * Runs the packaging script over README.md and the archive's README template, then compares what
 * it prints with the controls table parsed here from README.md. It needs Linux and a repository
 * checkout and is skipped elsewhere.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Furlong.Desktop.Tests.Window;

namespace Furlong.Desktop.Tests;

/// <summary>The archive's README takes the controls and the data folder from README.md, so the two never disagree.</summary>
public class ArchiveReadmeTests
{
    [SkippableFact]
    public void The_archive_readme_says_what_the_main_readme_says_about_the_controls_and_the_data_folder()
    {
        Skip.If(!OperatingSystem.IsLinux(), "the packaging step runs in bash on Linux");
        var root = PackagedBuildTests.RepositoryRoot();
        Skip.If(root is null, "the tests do not run inside a checkout");
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in new[] { ".ci/package/player-facts.sh", "README.md", ".ci/package/README.txt" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string archive = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, errors);

        // Line endings are made uniform first, because the end of the table is found as the first
        // blank line, "\n\n", which CRLF text does not contain.
        var main = File.ReadAllText(Path.Combine(root!, "README.md")).Replace("\r\n", "\n");
        int table = main.IndexOf("| Action | Keyboard | Mouse | Gamepad |", StringComparison.Ordinal);
        Assert.True(table >= 0, "README.md has no controls table");
        main = main[table..main.IndexOf("\n\n", table, StringComparison.Ordinal)];
        // Takes the first two columns of each row; the lookahead drops the header and the dashed
        // separator, which are not controls.
        var rows = Regex.Matches(main, @"^\| (?!Action |---)([^|]+?) \| ([^|]*?) \|", RegexOptions.Multiline).Select(m => (Action: m.Groups[1].Value, Keys: m.Groups[2].Value)).ToList();
        Assert.Contains(rows, r => r.Action.StartsWith("Reset progress (asks first", StringComparison.Ordinal));
        var lines = archive.Split('\n');
        foreach (var (action, keys) in rows)
        {
            int at = Array.IndexOf(lines, action);
            Assert.True(at >= 0, $"the archive's README lacks \"{action}\"");
            // Bracketed remarks are left out of the archive: a keys cell "Space (hold)" must
            // appear as four spaces and "Space" on the line after the action. More text may follow
            // it.
            Assert.StartsWith("    " + Regex.Replace(keys, @" *\([^)]*\)", ""), lines[at + 1]);
        }
        Assert.DoesNotContain("Clear every saved setting", archive);
        Assert.Contains(@"%APPDATA%\Furlong", archive);
        Assert.Contains("~/.local/share/furlong", archive);
        Assert.DoesNotContain("@CONTROLS@", archive);
        Assert.DoesNotContain("@DATA@", archive);
    }
}
