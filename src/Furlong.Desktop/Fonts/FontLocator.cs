using System.Buffers.Binary;
using System.Diagnostics;

namespace Furlong.Desktop.Fonts;

/// <summary>A font file ready for the native loader: single-face bytes and where they came from.</summary>
/// <param name="FileName">The font file's name, for messages.</param>
/// <param name="SourcePath">Full path of the file that was read.</param>
/// <param name="Data">A standalone TrueType/OpenType font (the first face, when the file was a collection).</param>
/// <param name="FileType">".ttf" or ".otf": the type the native loader is told.</param>
/// <param name="FromCollection">True when <paramref name="Data"/> was copied out of a .ttc/.otc collection.</param>
public sealed record FontChoice(string FileName, string SourcePath, byte[] Data, string FileType, bool FromCollection);

/// <summary>
/// Finds a font that draws Chinese as well as Latin text. Candidates come from fontconfig's list of
/// fonts that really cover Chinese (the best-match query can answer with a Latin-only font), with a
/// few well-known files as a fallback when fontconfig is missing. Single-face files are preferred;
/// a collection is used through its first face.
/// </summary>
public sealed class FontLocator
{
    /// <summary>Known to draw Chinese well with the native loader; tried first when present.</summary>
    public const string PreferredFileName = "DroidSansFallbackFull.ttf";

    private static readonly string[] WellKnownFiles =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    };

    private readonly Func<IReadOnlyList<string>> _listCandidates;
    private readonly Func<string, byte[]> _readFile;

    /// <param name="listCandidates">Paths of fonts that cover Chinese, in any order.</param>
    /// <param name="readFile">Reads a font file; may throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</param>
    /// <param name="keepOrder">Try the candidates in the order listed (a best match first) instead of <see cref="Rank"/>.</param>
    public FontLocator(Func<IReadOnlyList<string>> listCandidates, Func<string, byte[]> readFile, bool keepOrder = false)
    {
        _listCandidates = listCandidates;
        _readFile = readFile;
        _keepOrder = keepOrder;
    }

    private readonly bool _keepOrder;

    /// <summary>
    /// The locator for this machine: a font shipped next to the game first, then the system's own
    /// (the Windows fonts folders; fontconfig's list, else the well-known files that exist).
    /// </summary>
    public static FontLocator ForThisSystem() =>
        new(() => Bundled(AppContext.BaseDirectory).Concat(ListSystemCandidates()).ToList(), File.ReadAllBytes, keepOrder: true);

    /// <summary>Folder beside the game's files where a packaged build keeps the font it ships.</summary>
    public const string BundledFolder = "fonts";

    /// <summary>Fonts shipped with the game: the .ttf and .otf files in its "fonts" folder, ranked.</summary>
    public static IReadOnlyList<string> Bundled(string gameFolder)
    {
        var folder = Path.Combine(gameFolder, BundledFolder);
        try { return Directory.Exists(folder) ? Rank(Directory.EnumerateFiles(folder).Where(IsSingleFace)) : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }

    /// <summary>
    /// Chinese fonts Windows carries, best first: simplified-Chinese sans faces in single files, then
    /// collections (their first face is used), the traditional-Chinese ones last (they lack many
    /// simplified characters).
    /// </summary>
    private static readonly string[] WindowsChineseFiles =
    {
        "Deng.ttf", "simhei.ttf", "msyh.ttf", "msyh.ttc", "simsun.ttc", "simkai.ttf", "simfang.ttf", "msjh.ttf", "msjh.ttc", "mingliu.ttc", "kaiu.ttf",
    };

    /// <summary>The known Chinese fonts found in these Windows font folders (the system's, the player's own), best first.</summary>
    public static IReadOnlyList<string> WindowsCandidates(IEnumerable<string> fontFolders, Func<string, bool> exists) =>
        fontFolders.Where(f => !string.IsNullOrEmpty(f))
                   .SelectMany(folder => WindowsChineseFiles.Select(name => Path.Combine(folder, name)))
                   .Where(exists)
                   .ToList();

    private static bool IsSingleFace(string path) => KindOf(path) == FontFileKind.SingleFace;

    /// <summary>
    /// Picks the first usable candidate; damaged or unreadable files are skipped with a line each.
    /// Null when none is usable (the caller then says so, see <see cref="Describe"/>).
    /// </summary>
    public FontChoice? Locate(Action<string> report)
    {
        var candidates = _keepOrder
            ? _listCandidates().Where(p => KindOf(p) != FontFileKind.Unusable).Distinct(StringComparer.Ordinal).ToList()
            : Rank(_listCandidates());
        foreach (var path in candidates)
        {
            var choice = TryLoad(path, out var problem);
            if (choice is not null) return choice;
            report($"Font {Path.GetFileName(path)} skipped: {problem}");
        }
        return null;
    }

    /// <summary>The one line that says which fonts draw the game's texts, or that Chinese cannot be drawn.</summary>
    public static string Describe(FontChoice? chinese, FontChoice? latin)
    {
        var latinPart = latin is null ? "the built-in font" : $"{latin.FileName} ({latin.SourcePath})";
        if (chinese is null)
        {
            var remedy = OperatingSystem.IsWindows() ? "add the Chinese language's fonts in Windows' settings" : "install fonts-droid-fallback";
            return $"Font: no font covering Chinese was found ({remedy}); the game switches to English, Latin text uses {latinPart}";
        }
        var face = chinese.FromCollection ? ", first face of the collection" : "";
        return $"Font: {chinese.FileName} ({chinese.SourcePath}{face}) for Chinese text, {latinPart} for Latin letters it lacks";
    }

    /// <summary>
    /// A Latin font to draw the letters a Chinese font lacks (some cover only the ideographs):
    /// fontconfig's sans-serif match for English, else a well-known file.
    /// </summary>
    public static FontLocator LatinForThisSystem() => new(ListLatinCandidates, File.ReadAllBytes, keepOrder: true);

    private static readonly string[] WellKnownLatinFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    };

    private static IReadOnlyList<string> ListLatinCandidates()
    {
        var list = new List<string>();
        var matched = RunFontconfig("fc-match", "-f", "%{file}\n", "sans-serif:lang=en");
        if (matched is not null) list.AddRange(ParseFontList(matched));
        list.AddRange(WellKnownLatinFiles.Where(File.Exists));
        return list;
    }

    /// <summary>
    /// Order in which candidates are tried: the preferred file, then other single-face fonts, then
    /// collections; alphabetical within each group so the choice is the same on every run. Files of
    /// other kinds (bitmap fonts, web fonts) are dropped.
    /// </summary>
    public static IReadOnlyList<string> Rank(IEnumerable<string> paths) =>
        paths.Where(p => KindOf(p) != FontFileKind.Unusable)
             .Distinct(StringComparer.Ordinal)
             .OrderBy(p => string.Equals(Path.GetFileName(p), PreferredFileName, StringComparison.OrdinalIgnoreCase) ? 0 : 1)
             .ThenBy(p => KindOf(p) == FontFileKind.SingleFace ? 0 : 1)
             .ThenBy(p => p, StringComparer.Ordinal)
             .ToList();

    /// <summary>Paths from the output of <c>fc-list ':lang=zh' file</c> ("path: " per line).</summary>
    public static IReadOnlyList<string> ParseFontList(string output)
    {
        var paths = new List<string>();
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.Trim();
            if (line.EndsWith(':')) line = line[..^1].TrimEnd();
            if (line.Length > 0) paths.Add(line);
        }
        return paths;
    }

    private FontChoice? TryLoad(string path, out string problem)
    {
        byte[] bytes;
        try { bytes = _readFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }

        bool fromCollection = TrueTypeCollection.IsCollection(bytes);
        if (fromCollection)
        {
            try { bytes = TrueTypeCollection.ExtractFirstFace(bytes); }
            catch (InvalidDataException e)
            {
                problem = e.Message;
                return null;
            }
        }

        var type = SingleFaceType(bytes);
        if (type is null)
        {
            problem = "not a TrueType or OpenType font";
            return null;
        }
        problem = "";
        return new FontChoice(Path.GetFileName(path), path, bytes, type, fromCollection);
    }

    /// <summary>".otf" for CFF outlines, ".ttf" for TrueType outlines, null when the header is neither.</summary>
    private static string? SingleFaceType(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return null;
        return BinaryPrimitives.ReadUInt32BigEndian(data) switch
        {
            0x00010000 or 0x74727565 /* 'true' */ => ".ttf",
            0x4F54544F /* 'OTTO' */ => ".otf",
            _ => null,
        };
    }

    private enum FontFileKind { SingleFace, Collection, Unusable }

    private static FontFileKind KindOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".ttf" or ".otf" => FontFileKind.SingleFace,
        ".ttc" or ".otc" => FontFileKind.Collection,
        _ => FontFileKind.Unusable,
    };

    private static IReadOnlyList<string> ListSystemCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return WindowsCandidates(new[]
            {
                Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
                local.Length == 0 ? "" : Path.Combine(local, "Microsoft", "Windows", "Fonts"),
            }, File.Exists);
        }
        var listed = RunFontconfig("fc-list", ":lang=zh", "file");
        if (listed is not null) return Rank(ParseFontList(listed));
        return Rank(WellKnownFiles.Where(File.Exists));
    }

    /// <summary>The output of a fontconfig tool; null when it cannot be run.</summary>
    private static string? RunFontconfig(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null) return null;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
