/*
 * Checks the packed archives as a player would get them, not the build output the other tests use.
 * Archive finds the newest one in the checkout's dist folder, and a test skips with the reason
 * when there is none. The Linux archive is unpacked with tar, its files are checked, and its
 * launcher then runs a short race whose output, saved settings and screenshot are examined. The
 * Windows archive is only read as a zip and never run.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Furlong.Desktop.Tests.Window;

/// <summary>
/// The archives a player downloads (made by the packaging step, .ci/package.sh, which CI runs before
/// the tests): the Linux one unpacked and played with no .NET anywhere on the PATH, the Windows one
/// checked for what a double click needs.
/// </summary>
[Collection(WindowCollection.Name)]
public class PackagedBuildTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    /// <summary>The checkout the tests were built in (the folder holding Furlong.slnx), or null.</summary>
    public static string? RepositoryRoot()
    {
        // Climbs from the folder of the test binaries towards the root of the disk; Parent is null
        // there, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Furlong.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>The newest archive for this platform in dist/, or null with the reason.</summary>
    private static string? Archive(string platformSuffix, out string reason)
    {
        reason = "";
        var root = RepositoryRoot();
        var dist = root is null ? null : Path.Combine(root, "dist");
        // No checkout, no dist folder and no matching archive all end as null with the same
        // advice. The suffix includes the extension, as in linux-x64.tar.gz.
        var found = dist is not null && Directory.Exists(dist)
            ? new DirectoryInfo(dist).GetFiles("furlong-*-" + platformSuffix).OrderByDescending(f => f.LastWriteTimeUtc).FirstOrDefault()
            : null;
        if (found is null) reason = $"no dist/furlong-*-{platformSuffix}: run bash .ci/package.sh first (CI does)";
        return found?.FullName;
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
        // Read to the end before waiting: a program that fills the error pipe would otherwise
        // block while this waits for it to exit.
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {errors}");
    }

    /// <summary>
    /// A PATH of its own holding only the few tools the launcher and the font search use, so no
    /// <c>dotnet</c> can be reached (on this machine it sits in /usr/bin beside everything else).
    /// </summary>
    private static string ToolsWithoutDotnet(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var tool in new[] { "sh", "readlink", "dirname", "fc-list", "fc-match" })
        {
            // The first match along the PATH wins, as in a shell. A tool this machine lacks is
            // left out without failing the test.
            var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
                .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
            if (found is not null) File.CreateSymbolicLink(Path.Combine(folder, tool), found);
        }
        Assert.False(File.Exists(Path.Combine(folder, "dotnet")));
        return folder;
    }

    [SkippableFact]
    public void The_linux_archive_unpacked_in_an_empty_folder_races_without_dotnet()
    {
        GameProcess.SkipWithoutDisplay();
        var archive = Archive("linux-x64.tar.gz", out var reason);
        Skip.If(archive is null, reason);

        using var scratch = new ScratchFolder();
        var unpacked = Directory.CreateDirectory(scratch.File("downloads")).FullName;
        Run("tar", "-xzf", archive!, "-C", unpacked);
        // Single also demands that the archive unpacks into exactly one top folder, whose name
        // gives the version further down.
        var folder = Assert.Single(Directory.GetDirectories(unpacked));
        foreach (var name in new[] { "furlong", "furlong.desktop", "furlong.png", "README.txt", "LICENSE", "lib/libraylib.so", "lib/libcoreclr.so" })
            Assert.True(File.Exists(Path.Combine(folder, name)), $"{name} is not in the archive");
        Assert.True(!OperatingSystem.IsWindows() && File.GetUnixFileMode(Path.Combine(folder, "furlong")).HasFlag(UnixFileMode.UserExecute), "the launcher is not executable");
        var entry = File.ReadAllText(Path.Combine(folder, "furlong.desktop"));
        Assert.Contains("Exec=furlong", entry);
        Assert.Contains("Icon=furlong", entry);
        Assert.Equal((256, 256), PngIcon(File.ReadAllBytes(Path.Combine(folder, "furlong.png"))));
        Assert.Contains("Ctrl+Shift+Delete", File.ReadAllText(Path.Combine(folder, "README.txt")));

        var environment = new Dictionary<string, string>
        {
            ["PATH"] = ToolsWithoutDotnet(scratch.File("bin")),
            ["HOME"] = scratch.Path,
            ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY")!,
        };
        // Passed on only when set: an X server that asks for authorisation would refuse the game
        // without it.
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } xauthority) environment["XAUTHORITY"] = xauthority;
        var shot = scratch.File("race.png");
        // The space is useful: settings.json is looked for in this folder below, so the launcher
        // has to hand the path on as one argument.
        var data = scratch.File("fresh data");
        using var game = GameProcess.StartProgram(Path.Combine(folder, "furlong"), folder, new[]
        {
            "--data-dir", data, "--scene", "game_normal", "--fixed-step", "--frames", "120", "--screenshot", shot, "--mute",
        }, environment);

        int code = game.WaitForExit(Limit);
        Assert.True(code == DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        // The archive's name carries the version the game reports first.
        var version = Path.GetFileName(folder)["furlong-".Length..^"-linux-x64".Length];
        // Cutting 8 characters from the front and 10 from the end turns furlong-1.2.0-linux-x64
        // into 1.2.0. The space after it keeps a longer version from passing for a shorter one.
        Assert.StartsWith($"Furlong {version} ", game.Output);
        Assert.True(File.Exists(Path.Combine(data, "settings.json")), $"no settings saved; the game printed:\n{game.Output}");
        var picture = PngPicture.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // An exit code alone does not show that anything was drawn, so the colours and both
        // buttons are looked for in the picture.
        Assert.True(picture.DistinctColours() > 500, $"only {picture.DistinctColours()} colours: nothing was drawn");
        Assert.True(WindowedRunTests.ButtonShare(picture, run: true) > 0.3, $"run button share {WindowedRunTests.ButtonShare(picture, true):0.00}");
        Assert.True(WindowedRunTests.ButtonShare(picture, run: false) > 0.3, $"jump button share {WindowedRunTests.ButtonShare(picture, false):0.00}");
        // An archive without a fonts folder passes too; one that has it must also use it.
        if (Directory.Exists(Path.Combine(folder, "lib", "fonts")))
            Assert.Contains($"({Path.Combine(folder, "lib", "fonts")}", game.Output); // the shipped font draws the Chinese labels
    }

    [SkippableFact]
    public void The_windows_archive_holds_the_game_its_native_library_and_icon()
    {
        var archive = Archive("win-x64.zip", out var reason);
        Skip.If(archive is null, reason);

        using var zip = ZipFile.OpenRead(archive!);
        // The zip's top folder has to carry the archive's own name. Entry names in a zip use
        // forward slashes, so they are joined with "/" and not Path.Combine.
        var top = Path.GetFileNameWithoutExtension(archive!) + "/";
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var name in new[] { "Furlong.exe", "Furlong.Desktop.dll", "raylib.dll", "coreclr.dll", "furlong.png", "README.txt", "LICENSE" })
            Assert.True(names.Contains(top + name), $"{name} is not in {Path.GetFileName(archive)}");
        Assert.DoesNotContain(top + "Furlong.Desktop.exe", names);
        Assert.DoesNotContain(names, n => n.EndsWith(".so", StringComparison.Ordinal));

        // Windows programs and libraries both begin with the letters MZ, so this catches an empty
        // or wrong file under the right name.
        Assert.Equal("MZ", Header(zip, top + "Furlong.exe", 2));
        Assert.Equal("MZ", Header(zip, top + "raylib.dll", 2));
        using (var icon = zip.GetEntry(top + "furlong.png")!.Open())
        using (var bytes = new MemoryStream())
        {
            icon.CopyTo(bytes);
            Assert.Equal((256, 256), PngIcon(bytes.ToArray()));
        }
        // Notepad on older Windows shows a README with bare line feeds as one long line.
        Assert.Contains("\r\n", Text(zip, top + "README.txt"));
    }

    /// <summary>
    /// Gives the icon's size, and on the way checks that its top left corner is fully clear. A
    /// picture with no alpha channel reads as 255 there and fails.
    /// </summary>
    private static (int, int) PngIcon(byte[] file)
    {
        var icon = PngPicture.Read(file, "furlong.png");
        Assert.Equal(0, icon.Alpha(0, 0));
        return (icon.Width, icon.Height);
    }

    private static string Header(ZipArchive zip, string name, int length)
    {
        using var s = zip.GetEntry(name)!.Open();
        var head = new byte[length];
        // Throws when the entry is shorter than the length asked for, where a plain Read could
        // return fewer bytes.
        s.ReadExactly(head);
        return System.Text.Encoding.ASCII.GetString(head);
    }

    private static string Text(ZipArchive zip, string name)
    {
        // ReadToEnd keeps line ends as they are stored, which the check for carriage returns
        // relies on.
        using var s = new StreamReader(zip.GetEntry(name)!.Open());
        return s.ReadToEnd();
    }
}
