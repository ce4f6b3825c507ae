/*
 * Checks that a settings store keeps typed values in a JSON file and copes with damaged files,
 * blocked folders, links and interrupted saves. Tests put the disk into some state, open a store
 * on it, then look at the values, the messages and the folder's contents. Opening a second store
 * on the same path is how a test reads what really reached the disk, since the first one answers
 * from memory. Messages from stores made by Open gather in one list, so an empty list means that
 * none of them complained.
 */
using System.Text;

namespace Furlong.Engine.Tests;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so the random
    /// name gives each its own folder and tests cannot see one another's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "furlong-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _messages = new();

    public FileStoreTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Throws if the folder is missing, so a test that moves it away must put it back before it
    /// ends.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string StorePath => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// Loading happens while the store is constructed: tests read SetAsidePath and the messages
    /// straight after this call.
    /// </summary>
    private FileStore Open(string? path = null) => new(path ?? StorePath, _messages.Add);

    [Fact]
    public void Values_come_back_from_the_file_with_their_types()
    {
        var store = Open();
        store.SetInt("UnlockLevel", 7);
        // The edge values catch a lossy number format: the lowest int, and a float at the bottom
        // of the normal range, which must come back bit for bit equal in value.
        store.SetInt("negative", int.MinValue);
        store.SetFloat("levels", 0.65f);
        store.SetFloat("tiny", 1.17549435E-38f);
        store.SetString("lang", "zh");
        // Quotes, a backslash, a newline and non-ASCII text, in the key as well as the value, must
        // survive JSON escaping.
        store.SetString("odd \"key\"", "第一名\n\"quoted\" \\ back");
        store.Save();

        var again = Open();
        Assert.Equal(7, again.GetInt("UnlockLevel"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal(0.65f, again.GetFloat("levels"));
        Assert.Equal(1.17549435E-38f, again.GetFloat("tiny"));
        Assert.Equal("zh", again.GetString("lang"));
        Assert.Equal("第一名\n\"quoted\" \\ back", again.GetString("odd \"key\""));
        // A value read as another type than it was written reads as absent.
        Assert.Equal((0f, "", 5), (again.GetFloat("UnlockLevel"), again.GetString("levels"), again.GetInt("lang", 5)));
        Assert.True(again.HasKey("lang"));
        Assert.Empty(_messages);

        var text = File.ReadAllText(StorePath);
        Assert.Contains("\"UnlockLevel\": 7", text);
        // A JSON string cannot hold a raw newline, so the one found here comes from the layout:
        // the file is spread over several lines.
        Assert.Contains('\n', text);
    }

    [Fact]
    public void A_missing_file_reads_as_empty_and_delete_all_empties_the_file_too()
    {
        // Neither "new" nor "deeper" exists yet. A first start looks like this, so opening must
        // give no message.
        var store = Open(Path.Combine(_folder, "new", "deeper", "settings.json"));
        Assert.False(store.HasKey("x"));
        Assert.Empty(_messages);
        store.SetInt("x", 1);
        store.Save();
        store.DeleteAll();
        store.Save();
        Assert.False(Open(store.FilePath).HasKey("x"));
    }

    [Fact]
    public void Saving_replaces_the_file_in_one_step_and_leaves_no_temporary_file()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, Open().GetInt("a"));
        // Lists the whole folder, so a leftover temporary file would show up whatever its name.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_cannot_finish_leaves_the_old_file_intact_says_so_and_is_tried_again()
    {
        var folder = Path.Combine(_folder, "data");
        var path = Path.Combine(folder, "settings.json");
        var store = Open(path);
        var failures = new List<SaveFailureKind>();
        store.SaveFailed += f => failures.Add(f.Kind);
        store.SetInt("a", 1);
        store.Save();
        // These bytes hold a = 1 and are compared after the failed save, to show that the old file
        // was not cut short or touched.
        var before = File.ReadAllBytes(path);

        // The data folder is taken away and a file stands in its place, so nothing can be written.
        var kept = Path.Combine(_folder, "kept");
        Directory.Move(folder, kept);
        File.WriteAllText(folder, "not a folder");
        store.SetInt("a", 2);
        // Save does not throw when it fails: it reports through the message callback and the
        // SaveFailed event, and the new value stays in memory.
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(kept, "settings.json")));
        Assert.Contains(_messages, m => m.Contains("Could not save") && m.Contains(path));
        Assert.Equal(new[] { SaveFailureKind.FolderIsFile }, failures);
        Assert.Equal(2, store.GetInt("a"));

        File.Delete(folder);
        Directory.Move(kept, folder);
        // No value is set between the two saves, so the failed one must not have marked a = 2 as
        // written, or this call would leave 1 in the file.
        store.Save(); // the next save tries again
        Assert.Equal(2, Open(path).GetInt("a"));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_removes_its_temporary_file()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Save();
        // A folder where the settings file goes: the temporary file is written, the rename fails.
        File.Delete(StorePath);
        Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
        var failures = new List<SaveFailureKind>();
        store.SaveFailed += f => failures.Add(f.Kind);
        // Nothing has changed since the last good save, yet this call must still attempt the
        // write, or no failure would be raised.
        store.Save();

        Assert.Equal(new[] { SaveFailureKind.Blocked }, failures);
        // The one entry left is the folder that took the file's name; the temporary file has been
        // removed.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_link_planted_where_a_temporary_file_could_go_is_never_written_through()
    {
        var outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "the player's own file");
        // A store that opened this name for writing would follow the link and overwrite
        // outside.txt. On Windows, creating a symbolic link needs a privilege or developer mode,
        // and the test fails here without it.
        File.CreateSymbolicLink(StorePath + ".tmp", outside);
        var store = Open();
        store.SetInt("a", 4);
        store.Save();

        Assert.Equal("the player's own file", File.ReadAllText(outside));
        Assert.Equal(4, Open().GetInt("a"));
        Assert.False(File.Exists(StorePath + ".tmp"), "the stale temporary name is cleared");
    }

    [Fact]
    public void A_settings_file_that_is_a_link_has_its_target_written_and_stays_a_link()
    {
        var elsewhere = Path.Combine(_folder, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "real.json");
        // Serialise gives the file's bytes without a store, so the target can be filled before the
        // link to it exists.
        File.WriteAllBytes(target, FileStore.Serialise(new Dictionary<string, StoreValue> { ["a"] = StoreValue.Of(1) }));
        File.CreateSymbolicLink(StorePath, target);

        var store = Open();
        Assert.Equal(1, store.GetInt("a"));
        store.SetInt("a", 5);
        store.Save();

        // LinkTarget is null for an ordinary file. Renaming a new file over the link would have
        // replaced it, leaving the target at 1.
        Assert.NotNull(new FileInfo(StorePath).LinkTarget);
        Assert.Equal(5, new FileStore(target, _ => { }).GetInt("a"));
        // Shows that no temporary file is left beside the target either.
        Assert.Equal(new[] { "real.json" }, Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName));
        Assert.Empty(_messages);
    }

    [Fact]
    public void Save_failures_are_told_once_per_kind_and_the_recovery_once()
    {
        var engine = new Engine();
        var store = Open();
        // The instance is not kept, as the test only watches the toasts it raises for this store.
        _ = new SaveNotices(store, engine.Toasts, k => "failed " + k, () => "saved again");
        var told = new List<string>();
        // From here on the texts are recorded in the order they are raised; the first save
        // succeeds and must add none.
        engine.Toasts.Raised += told.Add;
        store.SetInt("a", 1);
        store.Save();

        // Moves the good file out of the way, so that a folder can take its name and block the
        // rename.
        Directory.CreateDirectory(Path.Combine(StorePath + "-moved"));
        File.Move(StorePath, Path.Combine(StorePath + "-moved", "old"));
        Directory.CreateDirectory(Path.Combine(StorePath, "inside"));  // blocked
        store.Save();
        store.Save();
        Directory.Delete(StorePath, recursive: true);
        // Moves the whole test folder, so the cause changes from Blocked to FolderIsFile. The new
        // kind is told although no save succeeded in between.
        Directory.Move(_folder, _folder + "-away");
        File.WriteAllText(_folder, "");                                 // the folder is a file now
        store.Save();
        store.Save();
        File.Delete(_folder);
        // The folder is back and the blocking one is gone, so both saves succeed; only the first
        // follows a failure and is told as a recovery.
        Directory.Move(_folder + "-away", _folder);
        store.Save();
        store.Save();

        // Six failing or recovering saves, two in each state, give three toasts.
        Assert.Equal(new[] { "failed Blocked", "failed FolderIsFile", "saved again" }, told);
        Assert.All(engine.Toasts.Shown.Take(2), t => Assert.Equal(ToastKind.Warning, t.Kind));
    }

    [Fact]
    public void A_byte_order_mark_is_skipped()
    {
        // A JSON text may not begin with these three bytes, so a store that did not skip them
        // would report the file as damaged and lose "lang".
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(FileStore.Serialise(new Dictionary<string, StoreValue> { ["lang"] = StoreValue.Of("en") })).ToArray();
        File.WriteAllBytes(StorePath, bytes);
        Assert.Equal("en", Open().GetString("lang"));
        Assert.Empty(_messages);
    }

    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"start\": \"one\", \"x\": 5 }, \"strings\": { \"lang\": \"en\" } }")]
    [InlineData("{ \"version\": 1, \"ints\": { \"x\": 5 }, \"floats\": 7, \"strings\": { \"lang\": \"en\" } }")]
    [InlineData("{ \"version\": 1, \"ints\": { \"x\": 5, \"big\": 99999999999 }, \"strings\": { \"lang\": \"en\", \"n\": 3 } }")]
    public void One_unreadable_value_keeps_every_readable_one_and_the_file_is_kept_aside_first(string content)
    {
        // Each row has exactly two readable values, x and lang. The rest is a string among the
        // ints, a section that is a number, or an int above 2147483647 together with a number
        // among the strings.
        File.WriteAllText(StorePath, content);
        var store = Open();

        Assert.Equal(5, store.GetInt("x"));
        Assert.Equal("en", store.GetString("lang"));
        Assert.False(store.HasKey("start"));
        var message = Assert.Single(_messages);
        Assert.Contains("keeping its 2 readable settings", message);
        // The copy holds the exact old content, so the save that follows, which writes only what
        // could be read, loses nothing for good.
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        store.Save();
        Assert.Equal(5, Open().GetInt("x"));
    }

    [Fact]
    public void A_file_far_larger_than_the_game_writes_is_kept_aside_unread()
    {
        // SetLength gives the size without writing content. The file must be closed before the
        // store opens, because File.Create allows no sharing.
        using (var f = File.Create(StorePath)) f.SetLength(FileStore.MaxFileBytes * 20);
        var store = Open();

        Assert.Contains("bytes, far more than any settings file", Assert.Single(_messages));
        Assert.Equal(FileStore.MaxFileBytes * 20, new FileInfo(store.SetAsidePath!).Length);
        // The file was moved, not copied, so its name is free for the next save.
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_save_is_ignored_and_replaced()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Save();
        // Cut off in the middle and holding a = 9: reading 9, or reporting damage, would mean that
        // the store had looked at the leftover instead of the real file.
        File.WriteAllText(StorePath + ".tmp", "{ \"version\": 1, \"ints\": { \"a\": 9");

        var again = Open();
        Assert.Equal(1, again.GetInt("a"));
        again.SetInt("a", 3);
        again.Save();
        Assert.Equal(3, Open().GetInt("a"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Empty(_messages);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // A valid file with a "start" value, from which the truncated row takes the first half.
        var good = FileStore.Serialise(new Dictionary<string, StoreValue> { ["start"] = StoreValue.Of(1), ["lang"] = StoreValue.Of("en") });
        return new TheoryData<string, byte[]>
        {
            { "garbage", Encoding.UTF8.GetBytes("this is not a settings file") },
            { "empty", Array.Empty<byte>() },
            { "truncated", good[..(good.Length / 2)] },
            { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
            { "no version", Encoding.UTF8.GetBytes("{ \"ints\": { \"start\": 1 } }") },
            { "future version", Encoding.UTF8.GetBytes("{ \"version\": 99, \"ints\": {} }") },
            { "fractional version", Encoding.UTF8.GetBytes("{ \"version\": 1.5 }") },
            { "wrong-typed value", Encoding.UTF8.GetBytes("{ \"version\": 1, \"ints\": { \"start\": \"one\" } }") },
            { "int too large", Encoding.UTF8.GetBytes("{ \"version\": 1, \"ints\": { \"start\": 99999999999 } }") },
            { "section not an object", Encoding.UTF8.GetBytes("{ \"version\": 1, \"strings\": 5 }") },
            { "not UTF-8", new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D } },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_a_clear_message_and_defaults_load(string why, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);
        var store = Open();

        // "start" must be absent even in the "no version" row, where its value is well formed. The
        // wrong-typed rows hold no readable value at all, so they count as damaged instead of
        // partly kept.
        Assert.False(store.HasKey("start"), why);
        Assert.Equal(0, store.GetInt("start"));
        var message = Assert.Single(_messages);
        Assert.Contains("damaged", message);
        Assert.Contains(StorePath, message);
        Assert.NotNull(store.SetAsidePath);
        Assert.Contains(store.SetAsidePath!, message);
        // The bytes are compared, not the text, as some rows are not valid text.
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        // Setting the file aside frees its name; the save below relies on that.
        Assert.False(File.Exists(StorePath));

        store.SetInt("start", 1);
        store.Save();
        Assert.Equal(1, Open().GetInt("start"));
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_set_aside_and_saving_works_again()
    {
        Directory.CreateDirectory(StorePath);
        File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "keep me");
        var store = Open();
        Assert.Contains(_messages, m => m.Contains("folder"));
        // The folder is moved with its contents, so what someone kept in it can still be found.
        Assert.True(File.Exists(Path.Combine(store.SetAsidePath!, "inside.txt")));
        store.SetString("k", "v");
        store.Save();
        Assert.Equal("v", Open().GetString("k"));
    }

    [Fact]
    public void Damaged_files_set_aside_twice_keep_both_copies()
    {
        // Neither text is a JSON object, so each opening sets the file aside; the second must pick
        // a new name or it would overwrite the first copy.
        File.WriteAllText(StorePath, "one");
        var first = Open().SetAsidePath;
        File.WriteAllText(StorePath, "two");
        var second = Open().SetAsidePath;
        Assert.NotEqual(first, second);
        Assert.Equal("one", File.ReadAllText(first!));
        Assert.Equal("two", File.ReadAllText(second!));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_number_that_a_file_cannot_hold_does_not_break_saving_the_rest(float value)
    {
        var store = Open();
        store.SetInt("keep", 4);
        // JSON has no form for NaN or infinity. The value is left out of the file and a message
        // names its key, while the other values are written.
        store.SetFloat("broken", value);
        store.Save();

        var again = Open();
        Assert.Equal(4, again.GetInt("keep"));
        Assert.False(again.HasKey("broken"));
        // Null shows that the file read back as sound; writing the value as a bare NaN would have
        // made the next start treat it as damaged.
        Assert.Null(again.SetAsidePath);
        Assert.Contains(_messages, m => m.Contains("broken"));
    }
}
