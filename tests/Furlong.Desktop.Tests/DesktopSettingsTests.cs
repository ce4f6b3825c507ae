/*
 * Drives DesktopSettingsHost, DesktopSettingsFile and ControlBindings against real files in a
 * scratch folder. Building a second host on the same folder stands for a restart, since only the
 * files link the two. Rebinding runs in a fixed order: BeginRebind, then Capture once per frame
 * until a new press answers, then TakeRebindOutcome. Damaged files are moved aside under a
 * ".damaged-" name and replaced by defaults, except when savingHeldBack says that another game
 * holds the folder; then nothing in it may change.
 */
using Furlong.Desktop.Settings;
using Furlong.Desktop.Storage;
using Furlong.Desktop.Tests.Window;
using Furlong.Game.Frontend;

namespace Furlong.Desktop.Tests;

/// <summary>The window's settings file, and rebinding keys from the settings screen into controls.txt.</summary>
public class DesktopSettingsTests
{
    /// <summary>
    /// The number of window sizes is passed in because the file stores an index into
    /// DesktopSettingsHost.Sizes, and the loader needs the count to refuse one such as 99.
    /// </summary>
    private static SettingsValues Load(ScratchFolder folder, List<string> report) =>
        DesktopSettingsFile.Load(DesktopSettingsFile.PathIn(folder.Path), DesktopSettingsHost.Sizes.Length, report.Add);

    [Fact]
    public void Saved_values_come_back_and_a_missing_file_means_the_defaults_without_a_word()
    {
        using var folder = new ScratchFolder();
        var report = new List<string>();
        Assert.Equal(SettingsValues.Defaults, Load(folder, report));
        Assert.Empty(report);

        var mine = new SettingsValues(0.3f, 0.1f, 0.7f, true, 2, true);
        // Save returns null when the write succeeded.
        Assert.Null(DesktopSettingsFile.Save(DesktopSettingsFile.PathIn(folder.Path), mine));
        Assert.Equal(mine, Load(folder, report));
        Assert.Empty(report);
        Assert.Single(Directory.GetFiles(folder.Path)); // no temporary file left behind
    }

    /// <summary>
    /// Valid JSON that is not an object, such as an array or a bare string, counts as damaged just
    /// like broken text and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"masterVolume\"")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_the_defaults_stand(string text)
    {
        using var folder = new ScratchFolder();
        var path = DesktopSettingsFile.PathIn(folder.Path);
        File.WriteAllText(path, text);
        var report = new List<string>();
        Assert.Equal(SettingsValues.Defaults, Load(folder, report));
        Assert.Contains(report, r => r.Contains("damaged"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, DesktopSettingsFile.FileName + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        // The file is moved, not copied, so the player's text survives in the other name and the
        // usual path is free for the next save.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_file_far_larger_than_the_game_writes_is_kept_aside_unread()
    {
        using var folder = new ScratchFolder();
        // The padding sits inside the object, so the text is still valid JSON with a usable
        // volume. Only its size, over 200,000 characters, can be the reason for getting the
        // defaults.
        File.WriteAllText(DesktopSettingsFile.PathIn(folder.Path), "{\"masterVolume\": 0.5" + new string(' ', 200_000) + "}");
        var report = new List<string>();
        Assert.Equal(SettingsValues.Defaults, Load(folder, report));
        Assert.Contains(report, r => r.Contains("larger"));
    }

    /// <summary>
    /// The rows cover a wrong type, a value out of range, a fraction where an index is needed, and
    /// 1e400, which is well-formed JSON but too large for a float or a double.
    /// </summary>
    [Theory]
    [InlineData("\"masterVolume\": \"NaN\"", "masterVolume")]
    [InlineData("\"masterVolume\": 1.5", "masterVolume")]
    [InlineData("\"musicVolume\": -0.2", "musicVolume")]
    [InlineData("\"effectsVolume\": 1e400", "effectsVolume")]
    [InlineData("\"fullscreen\": \"yes\"", "fullscreen")]
    [InlineData("\"windowSize\": 99", "windowSize")]
    [InlineData("\"windowSize\": 1.5", "windowSize")]
    [InlineData("\"showFrameRate\": 1", "showFrameRate")]
    public void One_odd_value_is_reported_and_replaced_by_its_default_while_the_others_are_kept(string odd, string name)
    {
        using var folder = new ScratchFolder();
        var good = new Dictionary<string, string>
        {
            ["masterVolume"] = "0.25", ["musicVolume"] = "0.5", ["effectsVolume"] = "0.75",
            ["fullscreen"] = "true", ["windowSize"] = "3", ["showFrameRate"] = "true",
        };
        // The good entry is taken out before the odd one is appended, so the name occurs once in
        // the JSON and the result cannot depend on how duplicates are resolved.
        good.Remove(name);
        var json = "{" + string.Join(", ", good.Select(p => $"\"{p.Key}\": {p.Value}").Append(odd)) + "}";
        File.WriteAllText(DesktopSettingsFile.PathIn(folder.Path), json);
        var report = new List<string>();
        var v = Load(folder, report);

        Assert.Contains(report, r => r.Contains($"\"{name}\""));
        var d = SettingsValues.Defaults;
        var expected = new SettingsValues(0.25f, 0.5f, 0.75f, true, 3, true);
        // Starts from the good values and puts back the default for the odd one alone: with
        // "windowSize": 99 the volumes stay 0.25, 0.5 and 0.75, and only WindowSize becomes the
        // default. The last arm stands for showFrameRate.
        expected = name switch
        {
            "masterVolume" => expected with { MasterVolume = d.MasterVolume },
            "musicVolume" => expected with { MusicVolume = d.MusicVolume },
            "effectsVolume" => expected with { EffectsVolume = d.EffectsVolume },
            "fullscreen" => expected with { Fullscreen = d.Fullscreen },
            "windowSize" => expected with { WindowSize = d.WindowSize },
            _ => expected with { ShowFrameRate = d.ShowFrameRate },
        };
        Assert.Equal(expected, v);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*")); // one bad value does not throw the file away
    }

    [Fact]
    public void Applied_settings_survive_a_restart()
    {
        using var folder = new ScratchFolder();
        var host = new DesktopSettingsHost(folder.Path, ControlBindings.Defaults, _ => { });
        host.Apply(host.Values with { MusicVolume = 0.2f, WindowSize = 1, ShowFrameRate = true });
        Assert.True(host.WindowChanged);
        // Built without any call to save in between, so Apply itself must have written the file.
        var again = new DesktopSettingsHost(folder.Path, ControlBindings.Defaults, _ => { });
        Assert.Equal(0.2f, again.Values.MusicVolume);
        Assert.Equal(1, again.Values.WindowSize);
        Assert.True(again.Values.ShowFrameRate);
    }

    /// <summary>Presses one key on the device for one frame, after a frame with nothing held.</summary>
    private static void Press(DesktopSettingsHost host, DeviceState device, KeyCode key)
    {
        // The empty frame comes first because Capture does not take a key that was already down
        // when the rebinding began; the host has to see it released before a press counts.
        device.Clear();
        host.Capture(device);
        device.Keys[(int)key] = true;
        host.Capture(device);
        device.Clear();
    }

    /// <summary>
    /// A null clash means the key was taken. Otherwise it names the control that already has the
    /// key, and keysAfter is the unchanged binding. Only the first key is replaced: R on "W, Up"
    /// gives "R, Up".
    /// </summary>
    [Theory]
    [InlineData("run", KeyCode.R, null, "R, Up")]
    [InlineData("run", KeyCode.Space, "jump", "W, Up")]      // jump has Space: refused
    [InlineData("jump", KeyCode.A, "tilt-left", "Space")]    // steering has A: refused
    [InlineData("tilt-left", KeyCode.J, null, "J, Left")]
    [InlineData("camera", KeyCode.C, null, "C")]             // its own key again is no clash
    public void A_pressed_key_rebinds_the_action_unless_another_action_has_it(string action, KeyCode key, string? clash, string keysAfter)
    {
        using var folder = new ScratchFolder();
        var host = new DesktopSettingsHost(folder.Path, ControlBindings.Defaults, _ => { });
        var device = new DeviceState();
        device.Keys[(int)KeyCode.Return] = true; // the Enter that chose "Change" is still down
        host.BeginRebind(action);
        // Capture returns true and the rebinding stays open, since the held Enter is no answer.
        Assert.True(host.Capture(device));
        Assert.Equal(action, host.Rebinding);
        Press(host, device, key);

        Assert.Null(host.Rebinding);
        var outcome = host.TakeRebindOutcome()!;
        Assert.Equal(clash, outcome.ClashesWith);
        Assert.Equal(keysAfter, host.Controls.Single(r => r.Action == action).Keys);
        // Reads controls.txt back from disk, so a refused key must be missing from the file as
        // well as from the running host.
        var reloaded = new DesktopSettingsHost(folder.Path, ControlBindings.Load(folder.Path, _ => { }), _ => { });
        Assert.Equal(keysAfter, reloaded.Controls.Single(r => r.Action == action).Keys);
    }

    [Fact]
    public void Escape_cancels_a_rebinding_and_the_Enter_that_started_it_binds_nothing()
    {
        using var folder = new ScratchFolder();
        var host = new DesktopSettingsHost(folder.Path, ControlBindings.Defaults, _ => { });
        var device = new DeviceState();
        device.Keys[(int)KeyCode.Return] = true;
        host.BeginRebind("jump");
        host.Capture(device);
        host.Capture(device); // Enter still held: no answer
        Assert.Equal("jump", host.Rebinding);
        Press(host, device, KeyCode.Escape);
        Assert.Null(host.Rebinding);
        // Cancelling leaves no outcome at all, unlike a refused key, which leaves one that names
        // the clash.
        Assert.Null(host.TakeRebindOutcome());
        Assert.Equal("Space", host.Controls.Single(r => r.Action == "jump").Keys);
        // With nothing rebound, controls.txt is not even created.
        Assert.False(File.Exists(Path.Combine(folder.Path, ControlBindings.FileName)));
    }

    [Fact]
    public void A_pad_button_rebinds_the_pad_part_and_a_clash_between_pad_buttons_is_refused()
    {
        using var folder = new ScratchFolder();
        var host = new DesktopSettingsHost(folder.Path, ControlBindings.Defaults, _ => { });
        var device = new DeviceState { PadConnected = true };
        host.BeginRebind("camera");
        // A frame with no button down comes first, so that the button set next counts as a new
        // press. Press only handles keys, so the frames are written out here.
        host.Capture(device);
        device.PadButtons[(int)PadButton.A] = true; // jump's
        host.Capture(device);
        Assert.Equal("jump", host.TakeRebindOutcome()!.ClashesWith);

        // Button A is released and the rebinding begun afresh, because the refusal ended the first
        // attempt.
        Array.Clear(device.PadButtons);
        host.BeginRebind("camera");
        host.Capture(device);
        device.PadButtons[(int)PadButton.RightShoulder] = true;
        host.Capture(device);
        Assert.Null(host.TakeRebindOutcome()!.ClashesWith);
        Assert.Equal("RightShoulder", host.Controls.Single(r => r.Action == "camera").PadButtons);
    }

    [Fact]
    public void Rebinding_rewrites_only_its_own_line_of_a_hand_edited_file_and_defaults_keep_the_rest()
    {
        using var folder = new ScratchFolder();
        var path = Path.Combine(folder.Path, ControlBindings.FileName);
        // The run line carries its own pad button, targets and trailing comment, which would be
        // lost if the file were written anew from the parsed bindings.
        File.WriteAllText(path, "# my keys\nrun = R, Up | pad: X | targets: RunButton, run # gallop\ntilt-full = 0.6\njump = J\n");
        var bindings = ControlBindings.Load(folder.Path, _ => { });
        var host = new DesktopSettingsHost(folder.Path, bindings, _ => { });
        var device = new DeviceState();
        host.BeginRebind("jump");
        host.Capture(device);
        Press(host, device, KeyCode.K);

        var text = File.ReadAllText(path);
        Assert.Contains("# my keys", text);
        Assert.Contains("run = R, Up | pad: X | targets: RunButton, run # gallop", text);
        Assert.Contains("tilt-full = 0.6", text);
        // The old line named no pad button, so the rewritten one spells out the default, A, beside
        // the new key.
        Assert.Contains("jump = K | pad: A", text);
        var reread = ControlBindings.Load(folder.Path, _ => { });
        Assert.Equal(new[] { KeyCode.K }, reread.Find("jump")!.Keys);
        Assert.Equal(0.6f, reread.Tilt.FullTilt);

        // Resetting removes the lines that bind controls, the hand-written run line included, but
        // keeps comments and the tilt setting.
        host.ResetControls();
        text = File.ReadAllText(path);
        Assert.Contains("# my keys", text);
        Assert.Contains("tilt-full = 0.6", text);
        Assert.DoesNotContain("jump", text);
        Assert.DoesNotContain("run =", text);
        Assert.Equal("W, Up", host.Controls.Single(r => r.Action == "run").Keys);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_is_said_and_the_change_still_holds_for_the_run()
    {
        using var folder = new ScratchFolder();
        var told = new List<string>();
        var host = new DesktopSettingsHost(folder.Path, ControlBindings.Defaults, _ => { }, told.Add);
        // A folder where the file should be, put there after the start (one there at the start is kept aside).
        Directory.CreateDirectory(DesktopSettingsFile.PathIn(folder.Path));
        host.Apply(host.Values with { EffectsVolume = 0.4f });
        // The callback gets the bare file name, once, not the full path.
        Assert.Equal(new[] { DesktopSettingsFile.FileName }, told);
        Assert.Equal(0.4f, host.Values.EffectsVolume);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp", SearchOption.AllDirectories)); // nothing half-written left
    }

    /// <summary>
    /// Each row gives the file, the kind of damage, and whether another game holds the folder.
    /// </summary>
    public static TheoryData<string, string, bool> DamagedWindowFiles() => new()
    {
        { ControlBindings.FileName, "oversize", true },
        { ControlBindings.FileName, "folder", true },
        { DesktopSettingsFile.FileName, "not json", true },
        { DesktopSettingsFile.FileName, "oversize", true },
        // The game that holds the folder keeps moving them aside, so they are not tried again.
        { ControlBindings.FileName, "oversize", false },
        { DesktopSettingsFile.FileName, "not json", false },
    };

    /// <summary>
    /// A second game on the folder (it does not hold the lock) reads what it can and reports the
    /// rest, but the folder belongs to the first game: no file is renamed or written.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedWindowFiles))]
    public void A_damaged_window_file_is_left_as_it_is_by_a_game_that_does_not_hold_the_folder(string file, string damage, bool heldBack)
    {
        using var folder = new ScratchFolder();
        var path = Path.Combine(folder.Path, file);
        switch (damage)
        {
            // The first line is a valid binding, so a reader that ignored the size limit would
            // bind run to K and fail the check on its keys. The filler alone is as long as the
            // limit, so the whole is 8 characters over it.
            case "oversize": File.WriteAllText(path, "run = K\n" + new string('#', (int)ControlBindings.LargestFile)); break;
            case "folder": Directory.CreateDirectory(path); break;
            // JSON cut off in the middle of a value, so it cannot be parsed.
            default: File.WriteAllText(path, "{ \"masterVolume\": "); break;
        }
        // Sorted, because the file system promises no order and the two listings are compared item
        // by item.
        var before = Directory.GetFileSystemEntries(folder.Path).Order().ToArray();
        var report = new List<string>();

        // The flag goes to both calls because each looks after its own file: Load reads
        // controls.txt, and the host reads the settings file.
        var host = new DesktopSettingsHost(folder.Path, ControlBindings.Load(folder.Path, report.Add, heldBack), report.Add, savingHeldBack: heldBack);

        Assert.Equal(ControlBindings.Defaults.Find("run")!.Keys, host.Bindings.Find("run")!.Keys);
        Assert.Equal(SettingsValues.Defaults, host.Values);
        Assert.Contains(report, line => line.Contains(path));
        var after = Directory.GetFileSystemEntries(folder.Path).Order().ToArray();
        if (heldBack)
        {
            Assert.Equal(before, after);
            Assert.Contains(report, line => line.Contains("Another game uses", StringComparison.OrdinalIgnoreCase) && line.Contains("left as it is"));
        }
        else
        {
            // Just one copy is set aside, even if the damaged entry was a folder.
            Assert.Single(Directory.GetFileSystemEntries(folder.Path, file + ".damaged-*"));
            Assert.False(File.Exists(path));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_of_the_window_files_cut_short_leaves_nothing_after_the_next_start_unless_another_game_holds_the_folder(bool heldBack)
    {
        using var folder = new ScratchFolder();
        string Tmp(string name) => Path.Combine(folder.Path, $"{name}.{Guid.NewGuid():N}.tmp");
        var cutShort = new[] { Tmp(DesktopSettingsFile.FileName), Tmp(ControlBindings.FileName) };
        // Has the same shape of name, a GUID and ".tmp", but belongs to no file of the game, so a
        // clean-up that deleted every ".tmp" would be caught.
        var notOurs = Tmp("holiday.jpg");
        foreach (var path in cutShort.Append(notOurs)) File.WriteAllText(path, "half written");

        // Constructing the host is the whole step under test, as the clean-up happens at the
        // start; the object itself is not needed.
        _ = new DesktopSettingsHost(folder.Path, ControlBindings.Defaults, _ => { }, savingHeldBack: heldBack);

        // The leftovers must exist exactly when the folder is held by another game, whose own save
        // could be under way.
        foreach (var path in cutShort) Assert.Equal(heldBack, File.Exists(path));
        Assert.True(File.Exists(notOurs));
    }
}
