using Furlong.Game.Records;

namespace Furlong.Reliability.Tests;

/// <summary>
/// records.json and the ghosts as an attacker leaves them: tampered values, files far too large, links
/// out of the data folder, folders and files in each other's places, a second game saving beside the
/// first, saves that fail. The player must never see an impossible record, lose a real one, or have
/// anything outside the data folder read, written or deleted.
/// </summary>
public sealed class RecordFileAttackTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("furlong-attack-").FullName;
    private readonly List<string> _log = new();

    private string Data => Path.Combine(_root, "data");
    private string Outside => Path.Combine(_root, "outside");
    private string RecordsPath => Path.Combine(Data, RecordBook.FileName);

    public RecordFileAttackTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>The game's own limits, as the shipped game hands them to its records.</summary>
    private static RecordChecks GameChecks()
    {
        var engine = new GameEngine(new EngineOptions { Store = new MemoryStore() });
        HostEntry.Register(engine);
        return engine.Services.Get<RecordChecks>()!;
    }

    private RecordBook Open() => new(new FileRecordFolder(Data), _log.Add, GameChecks());

    private const string GoodTrial = "\"1\": { \"time\": 40, \"medal\": 0, \"splits\": [10, 20, 30] }";
    private const string GoodRace = "\"game_hurdles/3\": { \"place\": 4, \"time\": 150 }";

    public static TheoryData<string, string, string> Tampered() => new()
    {
        { "a race time of -5", "races", "\"game_normal/2\": { \"place\": 2, \"time\": -5 }" },
        { "a race time of 0", "races", "\"game_normal/2\": { \"place\": 2, \"time\": 0 }" },
        { "a race faster than the highest speed", "races", "\"game_normal/2\": { \"place\": 1, \"time\": 1.5 }" },
        { "a race time of 3e38", "races", "\"game_normal/2\": { \"place\": 1, \"time\": 3e38 }" },
        { "a place of 0", "races", "\"game_normal/2\": { \"place\": 0 }" },
        { "an unknown scene", "races", "\"nowhere/2\": { \"place\": 1, \"time\": 70 }" },
        { "a lap count written oddly", "races", "\"game_normal/02\": { \"place\": 1, \"time\": 70 }" },
        { "a trial time of 0.000001", "trials", "\"0\": { \"time\": 0.000001, \"medal\": 3, \"splits\": [] }" },
        { "a trial time of 3e38", "trials", "\"0\": { \"time\": 3e38, \"medal\": 1, \"splits\": [] }" },
        { "a trial of more than a day", "trials", "\"0\": { \"time\": 90000, \"medal\": 0, \"splits\": [] }" },
        { "a negative split", "trials", "\"0\": { \"time\": 30, \"medal\": 1, \"splits\": [-1, 10, 20] }" },
        { "a split of 200,000", "trials", "\"0\": { \"time\": 30, \"medal\": 1, \"splits\": [10, 20, 200000] }" },
        { "splits that fall", "trials", "\"0\": { \"time\": 30, \"medal\": 1, \"splits\": [20, 10, 25] }" },
        { "more splits than a run has", "trials", "\"0\": { \"time\": 30, \"medal\": 1, \"splits\": [5, 10, 15, 20, 25] }" },
        { "course 99", "trials", "\"99\": { \"time\": 30, \"medal\": 3, \"splits\": [] }" },
        { "a trial with no time", "trials", "\"0\": { \"medal\": 3, \"splits\": [] }" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_tampered_entry_is_dropped_and_reported_the_others_kept_and_a_real_record_still_counts(string what, string section, string entry)
    {
        string trials = section == "trials" ? $"{entry}, {GoodTrial}" : GoodTrial;
        string races = section == "races" ? $"{entry}, {GoodRace}" : GoodRace;
        File.WriteAllText(RecordsPath, $"{{ \"version\": 1, \"trials\": {{ {trials} }}, \"races\": {{ {races} }} }}");

        var book = Open();
        Assert.True(_log.Count == 1 && _log[0].Contains("dropped"), $"{what}: {string.Join(" / ", _log)}");
        Assert.Null(book.Trial(0));
        Assert.Null(book.Trial(99));
        Assert.Null(book.Race("game_normal", 2));
        Assert.Null(book.Race("nowhere", 2));
        Assert.Equal(40f, book.Trial(1)!.Time);
        Assert.Equal(new RaceRecord(4, 150f), book.Race("game_hurdles", 3));
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*")); // the file was readable: nothing kept aside

        // A real first place in 01:00.4 and a real trial are records again, and stay.
        Assert.True(book.OfferRace("game_normal", 2, 1, 60.4f).NewBest);
        Assert.True(book.OfferTrial(0, 18.5f, 2, [5f, 10f, 15f]).NewBest);
        _log.Clear();
        var again = Open();
        Assert.Equal(new RaceRecord(1, 60.4f), again.Race("game_normal", 2));
        Assert.Equal(18.5f, again.Trial(0)!.Time);
        Assert.Empty(_log);
    }

    [Fact]
    public void Medals_are_recomputed_from_the_times_and_a_repeated_entry_is_dropped()
    {
        // Gold claimed for 999 s, none for a gold time on course 1, and course 2 written twice (the faster second one a forgery).
        File.WriteAllText(RecordsPath, "{ \"version\": 1, \"trials\": { \"0\": { \"time\": 999, \"medal\": 3, \"splits\": [] }, " + GoodTrial
            + ", \"2\": { \"time\": 30, \"medal\": 1, \"splits\": [] }, \"2\": { \"time\": 11, \"medal\": 3, \"splits\": [] } } }");
        var book = Open();
        Assert.Equal(0, book.Trial(0)!.Medal);
        Assert.Equal(3, book.Trial(1)!.Medal);
        Assert.Equal(30f, book.Trial(2)!.Time);
        Assert.Contains(_log, l => l.Contains("there twice"));
    }

    public static TheoryData<string, long> Oversize() => new()
    {
        { RecordBook.FileName, 100L << 20 },
        { GhostRun.FileName(0), 1L << 30 },
        { GhostRun.FileName(0), 3L << 30 },
    };

    [Theory]
    [MemberData(nameof(Oversize))]
    public void A_file_larger_than_it_can_hold_is_kept_aside_unread_and_not_tried_again(string name, long length)
    {
        var path = Path.Combine(Data, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var f = File.Create(path)) f.SetLength(length); // sparse: takes no room on the disk
        var folder = new FileRecordFolder(Data);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var book = new RecordBook(folder, _log.Add, GameChecks());
        var ghost = GhostRun.Load(folder, 0, Furlong.Game.Content.TimeTrialCourses.Get(0).RunLength, _log.Add);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(ghost);
        Assert.Null(book.Trial(0));
        Assert.True(allocated < 4 << 20, $"{allocated} bytes allocated to refuse a file of {length}");
        Assert.Contains(_log, l => l.Contains($"{length} bytes"));
        Assert.False(File.Exists(path));
        Assert.Equal(length, new FileInfo(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged-*"))).Length);
    }

    private static string Tmp(string stem) => $"{stem}.{Guid.NewGuid():N}.tmp";

    [Fact]
    public void The_start_up_clean_up_never_follows_a_link_and_deletes_only_the_games_own_temporary_files()
    {
        var outsideGhostLeftover = Path.Combine(Outside, Tmp("course-0.ghost"));
        var outsideOther = Path.Combine(Outside, Tmp("notes"));
        File.WriteAllText(outsideGhostLeftover, "not the game's");
        File.WriteAllText(outsideOther, "not the game's");
        Directory.CreateSymbolicLink(Path.Combine(Data, FileRecordFolder.GhostFolder), Outside);
        var ours = Path.Combine(Data, Tmp(RecordBook.FileName));
        var theirs = Path.Combine(Data, Tmp("photo"));
        var linkTarget = Path.Combine(Outside, "diary.txt");
        File.WriteAllText(linkTarget, "dear diary");
        var link = Path.Combine(Data, Tmp(RecordBook.FileName));
        File.WriteAllText(ours, "left by a killed save");
        File.WriteAllText(theirs, "the player's");
        File.CreateSymbolicLink(link, linkTarget);

        _ = new FileRecordFolder(Data);

        Assert.False(File.Exists(ours));
        Assert.True(File.Exists(theirs));
        Assert.NotNull(new FileInfo(link).LinkTarget); // a link is never deleted or followed
        Assert.Equal("dear diary", File.ReadAllText(linkTarget));
        // The ghosts folder's link leads where the ghost saves write their temporary files: cleared there too.
        Assert.False(File.Exists(outsideGhostLeftover), "a ghost save cut short left its temporary file in the ghosts folder's target");
        Assert.True(File.Exists(outsideOther));
    }

    public static TheoryData<string, string> LinkedFolders() => new()
    {
        { FileRecordFolder.GhostFolder, GhostRun.FileName(0)["ghosts/".Length..] },
        { FileReplayFolder.FolderName, ReplayLibrary.NameOf(1) },
    };

    /// <summary>
    /// A ghosts or replays folder that is a link to a folder elsewhere: a save there cut short (killed
    /// between its temporary file and the rename) leaves the temporary file in the link's target, and
    /// the next start clears it, by the same strict rule as in the data folder.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinkedFolders))]
    public void A_save_cut_short_in_a_linked_folder_leaves_nothing_after_the_next_start_and_nothing_else_goes(string folderName, string fileName)
    {
        var target = Path.Combine(Outside, "kept-elsewhere");
        Directory.CreateDirectory(target);
        Directory.CreateSymbolicLink(Path.Combine(Data, folderName), target);
        string In(string name) => Path.Combine(target, name);
        var cutShort = In(Tmp(fileName));
        File.WriteAllText(cutShort, "a save the kill cut short");
        var keep = new List<string>
        {
            In(Tmp("holiday.jpg")),                    // not a name of the game's
            In(fileName + ".tmp"),                      // not the name the game's saves use
            In($"{fileName}.{new string('a', 31)}.tmp"),
            In(fileName),                               // the saved file itself
        };
        foreach (var path in keep) File.WriteAllText(path, "not a left-over");
        var folderThere = In(Tmp(fileName));
        Directory.CreateDirectory(folderThere);
        var diary = Path.Combine(Outside, "diary.txt");
        File.WriteAllText(diary, "dear diary");
        var linkThere = In(Tmp(fileName));
        File.CreateSymbolicLink(linkThere, diary);
        // A save under way in another game whose data folder links here too: its file is open, and stays.
        var underWay = In(Tmp(fileName));
        using var writer = new FileStream(underWay, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        writer.Write("half written"u8);

        _ = new FileRecordFolder(Data);
        _ = new FileReplayFolder(Data);

        Assert.False(File.Exists(cutShort), "the temporary file of the save cut short is still there");
        foreach (var path in keep) Assert.True(File.Exists(path), $"{Path.GetFileName(path)} was deleted");
        Assert.True(Directory.Exists(folderThere));
        Assert.NotNull(new FileInfo(linkThere).LinkTarget);
        Assert.Equal("dear diary", File.ReadAllText(diary));
        Assert.True(File.Exists(underWay), "a temporary file a save still writes was deleted");
    }

    public static TheoryData<string> LinkedFiles() => new()
    {
        "settings.json", RecordBook.FileName, SeasonSave.FileName, GhostRun.FileName(0), FileReplayFolder.FolderName + "/" + ReplayLibrary.NameOf(1),
    };

    /// <summary>
    /// One of the game's files that is a link to a file elsewhere is saved beside its target (in the
    /// target's own name): a save cut short leaves its temporary file there, and the next start clears
    /// that one and nothing else there.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinkedFiles))]
    public void A_save_cut_short_through_a_linked_file_leaves_nothing_beside_its_target_after_the_next_start(string name)
    {
        var kept = Path.Combine(Outside, "kept-elsewhere");
        Directory.CreateDirectory(kept);
        var target = Path.Combine(kept, "mine-" + Path.GetFileName(name));
        // A good settings file, so the store reads it rather than keeping it aside; the others are not read here.
        var own = name == "settings.json" ? FileStore.Serialise(new Dictionary<string, StoreValue>()) : "the player's own copy"u8.ToArray();
        File.WriteAllBytes(target, own);
        var link = Path.Combine(Data, name.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        File.CreateSymbolicLink(link, target);
        var cutShort = Path.Combine(kept, Tmp(Path.GetFileName(target)));
        File.WriteAllText(cutShort, "a save the kill cut short");
        var keep = new[] { Path.Combine(kept, Tmp("holiday.jpg")), Path.Combine(kept, Tmp(Path.GetFileName(name))) };
        foreach (var path in keep) File.WriteAllText(path, "not a left-over");

        _ = new FileStore(Path.Combine(Data, "settings.json"), _log.Add);
        _ = new FileRecordFolder(Data);
        _ = new FileReplayFolder(Data);

        Assert.False(File.Exists(cutShort), "the temporary file of the save cut short is still beside the link's target");
        foreach (var path in keep) Assert.True(File.Exists(path), $"{Path.GetFileName(path)} was deleted");
        Assert.Equal(own, File.ReadAllBytes(target));
        Assert.NotNull(new FileInfo(link).LinkTarget);
    }

    public static TheoryData<string> FilesASecondGameReads() => new()
    {
        RecordBook.FileName, GhostRun.FileName(0), SeasonSave.FileName, FileReplayFolder.FolderName + "/" + ReplayLibrary.NameOf(1),
    };

    /// <summary>A second game on the folder reads the damaged file, says so and races on without it, but moves nothing: the folder is the first game's.</summary>
    [Theory]
    [MemberData(nameof(FilesASecondGameReads))]
    public void A_damaged_file_read_by_a_game_that_does_not_hold_the_data_folder_is_reported_and_left_where_it_is(string name)
    {
        var path = Path.Combine(Data, name.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "damaged");
        const string why = "another Furlong is using the folder";
        var records = new FileRecordFolder(Data, heldBack: why);
        var replays = new ReplayLibrary(new FileReplayFolder(Data, heldBack: why), _ => true, _log.Add);

        var book = new RecordBook(records, _log.Add, GameChecks());
        Assert.Null(GhostRun.Load(records, 0, 500f, _log.Add));
        Assert.Null(SeasonStore.Load(records, _log.Add));
        Assert.Null(replays.Load(ReplayLibrary.NameOf(1), out _));

        Assert.Null(book.Trial(0));
        Assert.Contains(_log, line => line.Contains(path));
        Assert.Equal("damaged", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Data, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_game_that_does_not_hold_the_data_folder_clears_nothing_in_a_linked_folder_either()
    {
        var target = Path.Combine(Outside, "kept-elsewhere");
        Directory.CreateDirectory(target);
        Directory.CreateSymbolicLink(Path.Combine(Data, FileRecordFolder.GhostFolder), target);
        var leftover = Path.Combine(target, Tmp("course-0.ghost"));
        File.WriteAllText(leftover, "perhaps the other game's save under way");

        _ = new FileRecordFolder(Data, heldBack: "another Furlong is using the folder");

        Assert.True(File.Exists(leftover));
    }

    [Fact]
    public void Links_to_the_records_and_a_ghost_are_honoured_as_the_settings_link_is()
    {
        var records = Path.Combine(Outside, "my-records.json");
        File.WriteAllText(records, "{ \"version\": 1, \"trials\": { " + GoodTrial + " } }");
        File.CreateSymbolicLink(RecordsPath, records);
        Directory.CreateDirectory(Path.Combine(Data, FileRecordFolder.GhostFolder));
        var ghostFile = Path.Combine(Outside, "best.ghost");
        var run = new GhostRun(0, 500f, ["gallop"], [new GhostSample(default, 0, 0)], 20f, [5f, 10f, 15f]);
        File.WriteAllBytes(ghostFile, run.Serialise());
        var ghostLink = Path.Combine(Data, GhostRun.FileName(0).Replace('/', Path.DirectorySeparatorChar));
        File.CreateSymbolicLink(ghostLink, ghostFile);

        var folder = new FileRecordFolder(Data);
        var book = new RecordBook(folder, _log.Add);
        Assert.Equal(40f, book.Trial(1)!.Time);
        Assert.NotNull(GhostRun.Load(folder, 0, 500f, _log.Add)); // read through its link
        book.OfferTrial(0, 18f, 2, [5f, 10f, 15f], run.Serialise);

        // Written where the links lead, and the links stay links.
        Assert.NotNull(new FileInfo(RecordsPath).LinkTarget);
        Assert.NotNull(new FileInfo(ghostLink).LinkTarget);
        Assert.Contains("18", File.ReadAllText(records));
        Assert.Empty(Directory.GetFiles(Outside, "*.tmp"));
    }

    [Fact]
    public void A_second_book_on_the_same_folder_merges_with_the_disk_so_records_only_improve()
    {
        var folder = new FileRecordFolder(Data);
        var stale = new RecordBook(folder, _log.Add, GameChecks()); // opened before the other game's records
        stale.OfferTrial(0, 45f, 1, [10f, 20f, 30f]);
        var other = new RecordBook(folder, _log.Add, GameChecks());
        var golden = new GhostRun(0, 500f, ["gallop"], [new GhostSample(new(1, 0, 0), 0, 0)], 16f, [4f, 8f, 12f]);
        Assert.True(other.OfferTrial(0, 16f, 3, [4f, 8f, 12f], golden.Serialise).NewBest);
        other.OfferRace("game_normal", 2, 1, 60f);
        other.GhostOn = false;

        // The stale book's run beats its own memory but not the disk: no record, and its ghost is not written.
        var slower = new GhostRun(0, 500f, ["gallop"], [new GhostSample(new(2, 0, 0), 0, 0)], 30f, [7f, 14f, 21f]);
        Assert.False(stale.OfferTrial(0, 30f, 1, [7f, 14f, 21f], slower.Serialise).NewBest);
        stale.OfferRace("game_normal", 2, 3, 75f);

        var reopened = new RecordBook(folder, _log.Add, GameChecks());
        Assert.Equal(16f, reopened.Trial(0)!.Time);
        Assert.Equal(16f, GhostRun.Peek(folder, 0)!.Time);
        Assert.Equal(new RaceRecord(1, 60f), reopened.Race("game_normal", 2));
        Assert.False(reopened.GhostOn);
    }

    [Fact]
    public void A_folder_at_the_records_or_a_file_at_the_ghosts_folder_is_said_at_load_and_kept_aside()
    {
        Directory.CreateDirectory(RecordsPath);
        File.WriteAllText(Path.Combine(Data, FileRecordFolder.GhostFolder), "a file named ghosts");

        var book = Open();
        Assert.Contains(_log, l => l.Contains(RecordsPath) && l.Contains("a folder"));
        Assert.Contains(_log, l => l.Contains("should be the ghosts folder but is a file"));

        // Both out of the way, a record and its ghost are kept.
        var run = new GhostRun(0, 500f, ["gallop"], [new GhostSample(default, 0, 0)], 18f, [5f, 10f, 15f]);
        Assert.Null(book.OfferTrial(0, 18f, 2, [5f, 10f, 15f], run.Serialise).NotKept);
        Assert.Equal(18f, GhostRun.Peek(new FileRecordFolder(Data), 0)!.Time);
        Assert.Equal("a file named ghosts", File.ReadAllText(Assert.Single(Directory.GetFiles(Data, "ghosts.damaged-*"))));
    }

    [Fact]
    public void A_folder_where_a_ghost_goes_is_said_at_load_and_the_next_best_run_keeps_its_ghost()
    {
        var ghostPath = Path.Combine(Data, GhostRun.FileName(2).Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(ghostPath);
        var book = Open();
        Assert.Contains(_log, l => l.Contains(ghostPath) && l.Contains("a folder, not a file"));
        var run = new GhostRun(2, 500f, ["gallop"], [new GhostSample(default, 0, 0)], 18f, [5f, 10f, 15f]);
        Assert.Null(book.OfferTrial(2, 18f, 2, [5f, 10f, 15f], run.Serialise).NotKept);
        Assert.Equal(18f, GhostRun.Peek(new FileRecordFolder(Data), 2)!.Time);
    }

    /// <summary>A folder whose writes fail as a full disk does, until it is mended.</summary>
    private sealed class FullDisk(IRecordFolder inner) : IRecordFolder
    {
        public bool Full = true;
        public byte[]? Read(string name, long limit) => inner.Read(name, limit);
        public void Write(string name, byte[] bytes)
        {
            if (Full) throw new IOException("No space left on device", 28);
            inner.Write(name, bytes);
        }
        public string SetAside(string name) => inner.SetAside(name);
        public DataFileKind KindOf(string name) => inner.KindOf(name);
        public string Describe(string name) => inner.Describe(name);
        public string? HeldBack => null;
    }

    [Fact]
    public void A_record_that_cannot_be_saved_says_why_and_the_next_save_tries_again()
    {
        var disk = new FullDisk(new FileRecordFolder(Data));
        var book = new RecordBook(disk, _log.Add, GameChecks());
        var outcome = book.OfferTrial(0, 20f, 1, [5f, 10f, 15f]);
        Assert.True(outcome.NewBest);
        Assert.Equal(SaveFailureKind.DiskFull, outcome.NotKept);
        Assert.Equal(SaveFailureKind.DiskFull, book.OfferRace("game_normal", 2, 2, 80f).NotKept);

        disk.Full = false;
        Assert.Null(book.OfferTrial(1, 40f, 1, [10f, 20f, 30f]).NotKept);
        var again = Open();
        Assert.Equal(20f, again.Trial(0)!.Time); // kept in the run, written with the next record
        Assert.Equal(new RaceRecord(2, 80f), again.Race("game_normal", 2));
    }
}
