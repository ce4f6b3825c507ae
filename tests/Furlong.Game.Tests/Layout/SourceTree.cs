using System.Text.RegularExpressions;

namespace Furlong.Game.Tests.Layout;

/// <summary>
/// The game's and the desktop's source files as text, and what a file of one of the game's folders
/// takes from the others: a <c>using</c> of their namespace, or a name written out with its namespace.
/// </summary>
internal static partial class SourceTree
{
    public const string GamePrefix = "Furlong.Game.";

    /// <summary>The checkout's root (the folder holding Furlong.slnx); the tests are built inside it.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Furlong.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside a checkout: no Furlong.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>Every C# source file under <paramref name="project"/> (src/...), build output left out, by its path within the project.</summary>
    public static IReadOnlyList<(string Path, string Text)> Files(string project)
    {
        var dir = Path.Combine(Root(), "src", project);
        return Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("obj/", StringComparison.Ordinal) && !f.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => (f, File.ReadAllText(Path.Combine(dir, f))))
            .ToList();
    }

    /// <summary>The game's subsystems (the last part of each namespace under Furlong.Game) with their top-level type names.</summary>
    public static IReadOnlyDictionary<string, HashSet<string>> GameTypes()
    {
        var types = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var t in typeof(StoreKeys).Assembly.GetTypes())
        {
            if (t.IsNested || t.Namespace is not { } ns || !ns.StartsWith(GamePrefix, StringComparison.Ordinal) || t.Name.Contains('<')) continue;
            string name = t.Name.Split('`')[0];
            string subsystem = ns[GamePrefix.Length..];
            if (!types.TryGetValue(subsystem, out var set)) types[subsystem] = set = new HashSet<string>(StringComparer.Ordinal);
            set.Add(name);
        }
        return types;
    }

    /// <summary>The subsystem a game file belongs to (its namespace under Furlong.Game), or null.</summary>
    public static string? SubsystemOf(string text) =>
        NamespaceLine().Match(text) is { Success: true } m ? m.Groups[1].Value : null;

    /// <summary>
    /// The other subsystems <paramref name="text"/> takes from: those it imports with <c>using</c>, and
    /// those one of whose types it names with its namespace (Furlong.Game.Race.move, or Race.move from
    /// inside the game). Comments do not count.
    /// </summary>
    public static IReadOnlySet<string> Uses(string text, IReadOnlyDictionary<string, HashSet<string>> types)
    {
        string code = WithoutComments(text);
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in UsingLine().Matches(code)) used.Add(m.Groups[1].Value);
        foreach (Match m in QualifiedName().Matches(code))
        {
            string subsystem = m.Groups[1].Value, type = m.Groups[2].Value;
            if (types.TryGetValue(subsystem, out var names) && names.Contains(type)) used.Add(subsystem);
        }
        if (SubsystemOf(text) is { } own) used.Remove(own);
        return used;
    }

    /// <summary>The text with its line and block comments blanked out (a comment may name anything).</summary>
    public static string WithoutComments(string text) => Comment().Replace(text, "");

    [GeneratedRegex(@"^namespace\s+Furlong\.Game\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?Furlong\.Game\.(\w+)", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"(?<![\w.])(?:Furlong\.Game\.)?(\w+)\.(\w+)")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();
}
