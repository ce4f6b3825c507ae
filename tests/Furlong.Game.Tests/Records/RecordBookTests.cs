/*
 * Checks RecordBook against a real folder on disk: which results replace a record, what survives a
 * new start, and what happens when the file can't be read or written. Open makes a new book over
 * the same folder, so a second call sees only what the first book saved. _log gathers the book's
 * messages, which should stay empty unless a file is damaged or a save fails.
 */
using System.Text;
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Records;

public sealed class RecordBookTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("furlong-records-").FullName;
    private readonly List<string> _log = new();

    /// <summary>
    /// Recursive, since tests leave set-aside files and, in one case, a folder under the record
    /// file's name.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private RecordBook Open() => new(new FileRecordFolder(_dir), _log.Add);

    private string FilePath => Path.Combine(_dir, RecordBook.FileName);

    [Fact]
    public void Records_survive_a_new_start_and_only_a_better_run_replaces_them()
    {
        var book = Open();
        Assert.True(book.OfferTrial(2, 16.8f, 3, [4.1f, 8.3f, 12.5f]).NewBest);
        var slower = book.OfferTrial(2, 17.5f, 2, [4f, 8f, 12f]);
        Assert.False(slower.NewBest);
        var faster = book.OfferTrial(2, 16.1f, 3, [4f, 8f, 12f]);
        Assert.True(faster.NewBest);
        // Measured against the standing 16.8, not the slower 17.5 try between: 16.1 - 16.8 = -0.7,
        // negative for faster.
        Assert.Equal(-0.7f, faster.Gain!.Value, 3);
        book.OfferRace("game_normal", 2, 3, 101.5f);
        book.OfferRace("game_normal", 2, 5, 99f);   // worse place, better time
        book.OfferRace("game_normal", 3, 1, null);  // another lap count is its own record
        book.GhostOn = false;

        var again = Open();
        Assert.Equal(16.1f, again.Trial(2)!.Time);
        Assert.Equal([4f, 8f, 12f], again.Trial(2)!.Splits);
        Assert.Null(again.Trial(0));
        // Place and time are kept as separate bests: third place comes from the first race, 99 s
        // from the one finished fifth.
        Assert.Equal(new RaceRecord(3, 99f), again.Race("game_normal", 2));
        Assert.Equal(new RaceRecord(1, null), again.Race("game_normal", 3));
        Assert.False(again.GhostOn);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Times compare as shown, cut to tenths: a gain of 0.08 s inside one tenth counts for nothing,
    /// while 0.01 s across the edge is a new best.
    /// </summary>
    [Theory]
    [InlineData(null, 16.84f, true, true)]      // nothing to beat: a first result, not a record beaten
    [InlineData(16.8f, 16.1f, true, false)]
    [InlineData(16.89f, 16.81f, false, false)]  // both read 00:16.8: no record
    [InlineData(16.80f, 16.79f, true, false)]   // 00:16.7 against 00:16.8
    [InlineData(16.8f, 16.8f, false, false)]
    public void Only_a_time_that_reads_faster_beats_a_record_and_the_first_one_is_a_first_result(float? old, float time, bool newBest, bool first)
    {
        var book = Open();
        if (old is { } o)
        {
            book.OfferTrial(1, o, 1, []);
            // The place is 4 both here and in the offer below, so the time alone decides.
            book.OfferRace("game_normal", 2, 4, o);
        }
        foreach (var outcome in new[] { book.OfferTrial(1, time, 1, []), book.OfferRace("game_normal", 2, 4, time) })
        {
            Assert.Equal(newBest, outcome.NewBest);
            Assert.Equal(first, outcome.First);
        }
        Assert.Equal(newBest ? time : old, Open().Trial(1)!.Time);
        Assert.Equal(newBest ? time : old, Open().Race("game_normal", 2)!.Time);
    }

    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "torn", "{ \"version\": 1, \"trials\": { \"0\": { \"time\": 1" },
        { "newer version", "{ \"version\": 2, \"trials\": {} }" },
        { "no version", "{ \"trials\": {} }" },
        { "not json", "\u0001\u0002garbage" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_kept_aside_and_the_records_start_empty(string what, string content)
    {
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        var book = Open();
        Assert.Null(book.Trial(0));
        Assert.Null(book.Race("game_normal", 2));
        Assert.True(_log.Count == 1 && _log[0].Contains("damaged"), what);
        var aside = Directory.GetFiles(_dir, RecordBook.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));

        // The next record goes into a fresh file that loads cleanly.
        book.OfferTrial(0, 20f, 1, []);
        // Drops the message about the damaged file, so the check below covers the second opening
        // only.
        _log.Clear();
        Assert.Equal(20f, Open().Trial(0)!.Time);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_save_that_fails_keeps_the_records_for_the_run_and_says_so()
    {
        var book = Open();
        // Made after Open, so that reading goes well and only the save fails.
        Directory.CreateDirectory(FilePath); // a folder where the file belongs
        book.OfferTrial(1, 40f, 2, []);
        Assert.True(book.LastSaveFailed);
        Assert.Contains(_log, l => l.Contains("Could not save the records"));
        Assert.Equal(40f, book.Trial(1)!.Time);
    }
}
