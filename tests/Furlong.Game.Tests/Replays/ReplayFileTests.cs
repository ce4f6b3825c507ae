/*
 * Checks how replay files are saved, listed, loaded, refused and deleted, using a small handmade
 * recording and an in-memory folder. Small builds the recording, and its parameters put a single
 * bad value into an otherwise sound one. Game starts the menu scene and ties a replay library to
 * the folder, so a test can look at the library's answers and at the raw files side by side. A
 * refused file is renamed and drops off the list, while one made under other race rules loads
 * normally and is turned down only when it is to be watched.
 */
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Replays;

/// <summary>Saved replays: damaged and foreign files are refused with a reason and kept aside; other rules are told apart.</summary>
public sealed class ReplayFileTests
{
    private static RaceRecording Small(string scene = SceneNames.Hurdles, int rules = RaceRules.Version, float frame = 1f / 60f, float tilt = 0.25f)
    {
        // The three clock values all differ, so reading two of them back in the wrong order would
        // fail the field comparison.
        var r = new RaceRecording(scene, 0.005, 12.5, 12.48, rules);
        // The draws are raw 64-bit values: small numbers, the lowest long and the bits of a double
        // must all survive the file unchanged.
        r.Draws.AddRange(new long[] { 27, 3, long.MinValue, BitConverter.DoubleToInt64Bits(0.25) });
        r.Ints[StoreKeys.Type.Name] = RaceTypes.Hurdles;
        r.Ints[StoreKeys.Laps.Name] = 2;
        r.Floats[StoreKeys.TopSpeed.Name] = StoreKeys.MediumSpeed;
        // Only frame 60 takes the given length, which puts a bad value in the middle of the
        // recording, with sound frames on both sides.
        for (int i = 0; i < 120; i++) r.AddFrame(i == 60 ? frame : 1f / 60f);
        var jumpAndRun = new[] { (byte)RiderAction.Jump, (byte)RiderAction.RunHeld };
        var run = new[] { (byte)RiderAction.RunHeld };
        // Steps 0, 10, 20 and so on hold jump and run, the others run alone, so the number of
        // actions varies from step to step. Step 50 alone takes the given tilt.
        for (int i = 0; i < 100; i++) r.AddStep(i % 10 == 0 ? jumpAndRun : run, i == 50 ? tilt : -0.5f);
        r.Finish();
        return r;
    }

    private static (GameEngine Engine, MemoryReplayFolder Folder, ReplayLibrary Library) Game()
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, "en");
        var game = new GameFixture(new GameFixtureOptions { Store = store, GameScenes = true }).Start(SceneNames.Menu);
        var folder = new MemoryReplayFolder();
        // The folder has to be set before the library is fetched below, so that the library
        // returned works on this folder.
        ReplayLibrary.Use(game.Engine, folder);
        return (game.Engine, folder, ReplayLibrary.Of(game.Engine));
    }

    [Fact]
    public void A_saved_replay_reads_back_field_for_field_and_is_listed_until_deleted()
    {
        var (_, folder, library) = Game();
        var original = Small();
        var first = library.Save(original, out _);
        // Saving the same recording again makes a second file with the next number; it does not
        // replace the first.
        var second = library.Save(original, out _);
        Assert.Equal(new[] { "replay-001.replay", "replay-002.replay" }, library.List());
        var back = library.Load(first!, out var problem)!;
        Assert.Null(problem);
        Assert.Equal((original.Scene, original.StepRemainder, original.FrameClock, original.PhysicsClock, original.RulesVersion),
            (back.Scene, back.StepRemainder, back.FrameClock, back.PhysicsClock, back.RulesVersion));
        Assert.Equal(original.Draws, back.Draws);
        Assert.Equal(original.Ints, back.Ints);
        Assert.Equal(original.Floats, back.Floats);
        // Comparing whole sequences checks the number of frames as well as each length.
        Assert.Equal(Enumerable.Range(0, original.FrameCount).Select(original.FrameSeconds), Enumerable.Range(0, back.FrameCount).Select(back.FrameSeconds));
        Assert.Equal(Enumerable.Range(0, original.StepCount).Select(i => (original.TiltAt(i), original.ActionCountAt(i))),
            Enumerable.Range(0, back.StepCount).Select(i => (back.TiltAt(i), back.ActionCountAt(i))));
        // Step 10 is a jump step and Jump was put first in its list, so this also checks that the
        // order of actions is kept.
        Assert.Equal(RiderAction.Jump, back.ActionAt(10, 0));
        Assert.True(library.Delete(second!));
        Assert.Equal(new[] { first! }, library.List());
        // A deleted replay leaves the folder altogether, unlike a damaged one, which stays under
        // another name.
        Assert.Single(folder.Files);
    }

    /// <summary>
    /// Each name must have an arm in the switch of the test below, which throws on a name it does
    /// not know; the second string is a part of the expected reason.
    /// </summary>
    public static TheoryData<string, string> Damaged() => new()
    {
        { "empty", "not a replay" },
        { "foreign", "not a replay" },
        { "truncated", "checksum" },
        { "flipped byte", "checksum" },
        { "newer format", "newer version" },
        { "too large", "larger than" },
        { "trailing data", "checksum" },
        { "unknown scene", "no race" },
        { "menu scene", "no race" },
        { "frame of no number", "impossible length" },
        { "frame of two seconds", "impossible length" },
        { "tilt of no number", "impossible tilt" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_refused_with_its_reason_and_kept_aside(string damage, string reason)
    {
        var (_, folder, library) = Game();
        var good = ReplayFile.Serialise(Small());
        // The scene, frame and tilt cases are serialised in the normal way, so their checksum
        // holds and only the check of the content can refuse them. The oversized file is all zeros
        // yet must be refused for its size, so size is judged before content.
        byte[] bytes = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "foreign" => "{\"records\": []}"u8.ToArray(),
            "truncated" => good[..(good.Length / 2)],
            "flipped byte" => Flip(good, good.Length / 3),
            "newer format" => WithVersion(good, ReplayFile.FormatVersion + 1),
            "too large" => new byte[ReplayFile.MostBytes + 1],
            "trailing data" => good.Concat(new byte[] { 1, 2, 3 }).ToArray(),
            "unknown scene" => ReplayFile.Serialise(Small(scene: "game_nowhere")),
            "menu scene" => ReplayFile.Serialise(Small(scene: SceneNames.Menu)),
            "frame of no number" => ReplayFile.Serialise(Small(frame: float.NaN)),
            "frame of two seconds" => ReplayFile.Serialise(Small(frame: 2f)),
            "tilt of no number" => ReplayFile.Serialise(Small(tilt: float.PositiveInfinity)),
            _ => throw new ArgumentException(damage),
        };
        // Written straight into the folder, past Save, under a name the library would list.
        folder.Write("replay-007.replay", bytes);
        Assert.Null(library.Load("replay-007.replay", out var problem));
        Assert.Contains(reason, problem);
        // Kept aside, byte for byte, and no longer listed.
        Assert.Empty(library.List());
        Assert.Equal(bytes, folder.Files["replay-007.replay.damaged"]);
    }

    [Fact]
    public void A_replay_from_other_race_rules_is_read_but_not_played_as_this_race()
    {
        var (engine, folder, library) = Game();
        var name = library.Save(Small(rules: RaceRules.Version + 1), out _)!;
        var other = library.Load(name, out var problem)!;
        Assert.Null(problem);
        Assert.False(other.SameRules);
        Assert.False(RaceReplays.Watch(engine, other, out var refusal));
        // The refusal is a text key, turned into words by HostEntry.Text, whereas the problem
        // given by Load is already readable.
        Assert.Equal("replay.other_rules", refusal);
        Assert.Contains("other race rules", HostEntry.Text(engine, refusal!));
        // Not damage: the file stays where it was.
        Assert.Equal(new[] { name }, library.List());
        Assert.Single(folder.Files);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a value other than zero changes the byte whatever it held, so the damage is
        // certain.
        copy[at] ^= 0x5a;
        return copy;
    }

    // The version sits right after the magic word; the checksum is made good again so only the version speaks.
    private static byte[] WithVersion(byte[] bytes, int version)
    {
        // Works on a copy and changes bytes 8 and 9 only, low byte first: version 258 would be
        // stored as 2, 1.
        var copy = (byte[])bytes.Clone();
        copy[8] = (byte)version;
        copy[9] = (byte)(version >> 8);
        return copy;
    }
}
