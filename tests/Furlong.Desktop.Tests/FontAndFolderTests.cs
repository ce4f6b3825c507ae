/*
 * Checks how a font file is chosen and unpacked, and which folder holds the settings. The font
 * tests build small sfnt files in memory with WriteFace, alone or as a two-face Collection, and
 * hand them to TrueTypeCollection directly or to FontLocator through a list of paths and a read
 * function. The folder tests pass an environment lookup and a platform flag to DataFolder, so the
 * result does not depend on the machine. Only the test of bundled fonts touches the disk, in a
 * temporary folder.
 */
using System.Buffers.Binary;
using Furlong.Desktop.Fonts;
using Furlong.Desktop.Storage;

namespace Furlong.Desktop.Tests;

/// <summary>Which font draws the texts and where the settings live.</summary>
public class FontAndFolderTests
{
    /// <summary>
    /// The two tables differ in length and content, so a swapped, shortened or shifted copy shows
    /// up in the comparison.
    /// </summary>
    private static readonly byte[] HeadTable = { 1, 2, 3, 4, 5 };
    private static readonly byte[] CmapTable = { 9, 8, 7, 6, 5, 4, 3, 2 };

    /// <summary>A single face: the sfnt header, its table directory and the tables, at <paramref name="at"/> in a bigger file.</summary>
    private static void WriteFace(byte[] file, int at, uint version, params (string Tag, byte[] Data, int Offset)[] tables)
    {
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at), version);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(at + 4), (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            // The header takes 12 bytes and each directory record 16, so the second record of a
            // face at 20 starts at 20 + 12 + 16 = 48. A record holds the tag at 0, the offset at 8
            // and the length at 12; the four bytes at 4 stay zero.
            int record = at + 12 + i * 16;
            for (int c = 0; c < 4; c++) file[record + c] = (byte)tables[i].Tag[c];
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 8), (uint)tables[i].Offset);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 12), (uint)tables[i].Data.Length);
            // Table offsets count from the start of the whole file, not from the face, which is
            // why the offset is used without adding the face's position.
            tables[i].Data.CopyTo(file, tables[i].Offset);
        }
    }

    /// <summary>A collection of two faces; the first one's tables lie after the second face's header.</summary>
    private static byte[] Collection()
    {
        // The ranges must not overlap: the face offsets end at 20, the first face's directory runs
        // from 20 to 64, the second's from 80 to 108, and the tables start at 150, 170 and 190.
        // Moving one means checking the others and the cut lengths used by the damaged-file test.
        var file = new byte[200];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12), 20);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(16), 80);
        WriteFace(file, 20, 0x00010000, ("head", HeadTable, 150), ("cmap", CmapTable, 170));
        WriteFace(file, 80, 0x4F54544F, ("head", new byte[] { 0xEE }, 190));
        return file;
    }

    private static byte[] SingleFace()
    {
        var file = new byte[64];
        WriteFace(file, 0, 0x00010000, ("cmap", CmapTable, 40));
        return file;
    }

    /// <summary>
    /// The extracted face must stand on its own: its directory sits at the start of the new array
    /// and its offsets point into that array, so each table is read back through its own record.
    /// </summary>
    [Fact]
    public void The_first_face_of_a_collection_becomes_a_standalone_font_with_its_own_tables()
    {
        var face = TrueTypeCollection.ExtractFirstFace(Collection());

        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(face));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4)));
        foreach (var (index, tag, data) in new[] { (0, "head", HeadTable), (1, "cmap", CmapTable) })
        {
            var record = face.AsSpan(12 + index * 16, 16);
            Assert.Equal(tag, System.Text.Encoding.ASCII.GetString(record[..4]));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            // The source offsets 150 and 170 both leave a remainder of 2 when divided by 4, so a
            // plain copy of the old positions would fail here.
            Assert.Equal(0, offset % 4);
            Assert.Equal(data, face.AsSpan(offset, data.Length).ToArray());
        }
    }

    /// <summary>
    /// Keeping 14 bytes cuts the first face offset, stored at 12 to 15, in half. Keeping 100 leaves
    /// the first face's directory whole, up to byte 64, but its tables at 150 and 170 are gone.
    /// </summary>
    [Theory]
    [InlineData(14, "cut short")]        // the header ends before the face offsets
    [InlineData(100, "outside the file")] // the first face's tables lie past the end
    public void A_damaged_collection_is_refused_with_a_reason(int keep, string says)
    {
        var file = Collection()[..keep];
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFirstFace(file));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void The_locator_prefers_the_known_font_skips_damaged_files_and_reads_a_collections_first_face()
    {
        var files = new Dictionary<string, byte[]>
        {
            ["/f/broken.ttf"] = new byte[] { 1, 2, 3 },
            ["/f/DroidSansFallbackFull.ttf"] = SingleFace(),
            ["/f/a.ttc"] = Collection(),
            ["/f/z.ttf"] = SingleFace(),
        };
        // A path outside the dictionary throws as a vanished file would, which is how the missing
        // font below comes about.
        byte[] Read(string path) => files.TryGetValue(path, out var b) ? b : throw new FileNotFoundException("gone", path);
        var lines = new List<string>();

        // The preferred name leads, single fonts come before collections, the .pcf file is dropped
        // and the repeated /f/z.ttf is listed once.
        Assert.Equal(new[] { "/f/DroidSansFallbackFull.ttf", "/f/broken.ttf", "/f/z.ttf", "/f/a.ttc" },
            FontLocator.Rank(files.Keys.Append("/f/bitmap.pcf").Append("/f/z.ttf")));

        var preferred = new FontLocator(() => files.Keys.ToList(), Read).Locate(lines.Add);
        Assert.Equal("DroidSansFallbackFull.ttf", preferred!.FileName);

        // Without it: the damaged file and a vanished one are skipped with a line each, then the collection is used.
        var fallback = new FontLocator(() => new[] { "/f/broken.ttf", "/f/missing.ttf", "/f/a.ttc" }, Read).Locate(lines.Add);
        Assert.NotNull(fallback);
        // The path ends in .ttc, yet the type is .ttf, because what is handed on is the extracted
        // single face.
        Assert.True(fallback.FromCollection);
        Assert.Equal(".ttf", fallback.FileType);
        Assert.Contains(lines, l => l.Contains("broken.ttf") && l.Contains("not a TrueType or OpenType font"));
        Assert.Contains(lines, l => l.Contains("missing.ttf") && l.Contains("cannot be read"));
        Assert.Contains("first face of the collection", FontLocator.Describe(fallback, null));

        // When no candidate can be used the result is null rather than an exception, and Describe
        // accepts that null.
        Assert.Null(new FontLocator(() => new[] { "/f/broken.ttf" }, Read).Locate(lines.Add));
        Assert.Contains("no font covering Chinese was found", FontLocator.Describe(null, null));
    }

    /// <summary>
    /// All four files hold the same valid font bytes, so it is the file name that decides: the .txt
    /// and the .ttc are left out.
    /// </summary>
    [Fact]
    public void A_font_shipped_beside_the_game_is_found_and_other_files_there_are_not()
    {
        var game = Directory.CreateTempSubdirectory("furlong-fonts-").FullName;
        try
        {
            Assert.Empty(FontLocator.Bundled(game)); // no fonts folder at all
            var fonts = Directory.CreateDirectory(Path.Combine(game, FontLocator.BundledFolder)).FullName;
            foreach (var name in new[] { "Zed.otf", FontLocator.PreferredFileName, "COPYRIGHT.txt", "big.ttc" })
                File.WriteAllBytes(Path.Combine(fonts, name), SingleFace());

            var found = FontLocator.Bundled(game).Select(Path.GetFileName);
            Assert.Equal(new[] { FontLocator.PreferredFileName, "Zed.otf" }, found);
        }
        finally { Directory.Delete(game, recursive: true); }
    }

    [Theory]
    [InlineData("kaiu.ttf,msyh.ttc,simhei.ttf", "simhei.ttf,msyh.ttc,kaiu.ttf")]
    [InlineData("mingliu.ttc,simsun.ttc", "simsun.ttc,mingliu.ttc")]
    [InlineData("arial.ttf,segoeui.ttf", "")]
    public void On_Windows_the_simplified_Chinese_fonts_come_before_the_traditional_ones(string present, string expected)
    {
        var system = Path.Combine("C:", "Windows", "Fonts");
        var files = present.Split(',').Select(n => Path.Combine(system, n)).ToHashSet();

        // The existence check is passed in as a function, so the ranking can be tested on any
        // system without these fonts installed.
        var found = FontLocator.WindowsCandidates(new[] { system, "" }, files.Contains);

        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries), found.Select(Path.GetFileName));
    }

    /// <summary>
    /// The colon and the blanks around a path go and empty lines are skipped, but the space inside
    /// "a b" must survive.
    /// </summary>
    [Fact]
    public void Fontconfig_lists_are_read_one_path_a_line()
    {
        var paths = FontLocator.ParseFontList("/usr/share/fonts/a b/x.ttf: \n\n  /y.ttc:\n/z.otf\n");
        Assert.Equal(new[] { "/usr/share/fonts/a b/x.ttf", "/y.ttc", "/z.otf" }, paths);
    }

    /// <summary>
    /// The first usable source wins. A command line of nothing but spaces counts as not given, and
    /// a relative XDG path falls through to the home folder.
    /// </summary>
    [Theory]
    [InlineData("/cli/dir", "/xdg", "/home/p", "/cli/dir")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/furlong")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/furlong")] // relative XDG values are ignored
    [InlineData("  ", "", "/home/p", "/home/p/.local/share/furlong")]
    public void The_data_folder_is_the_command_lines_else_XDG_else_the_home_share(string? commandLine, string xdg, string home, string expected)
    {
        // A variable that is not in the dictionary reads as null, like one that is not set.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        var folder = DataFolder.Resolve(commandLine, n => env.GetValueOrDefault(n), windows: false);
        Assert.Equal(expected, folder);
        Assert.Equal(Path.Combine(expected, "settings.json"), DataFolder.SettingsFile(folder));
    }

    /// <summary>
    /// The roaming folder counts only as an absolute path, and the folder name there is
    /// capitalised. Otherwise the XDG rule applies, even with the windows flag on.
    /// </summary>
    [Theory]
    [InlineData("/roaming", "/roaming/Furlong")]
    [InlineData("", "/xdg/furlong")] // no roaming folder reported: the same rules as elsewhere
    [InlineData("relative", "/xdg/furlong")]
    public void On_windows_the_data_folder_is_the_roaming_application_data(string appData, string expected)
    {
        var env = new Dictionary<string, string?> { ["APPDATA"] = appData, ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/xdg" };
        Assert.Equal(expected, DataFolder.Resolve(null, n => env.GetValueOrDefault(n), windows: true));
    }
}
