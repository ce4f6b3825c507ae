/*
 * Turns a finished race recording into the bytes of a replay file and back. Serialise writes the
 * fields in a fixed order and appends a checksum of all that precedes it. Parse hands the bytes to
 * Read, which checks size, magic word, format version and checksum before it reads fields in that
 * same order, throwing at the first one out of range. Parse turns those exceptions into a reason
 * for the caller. The two sides share no description of the layout, so a change to one has to be
 * matched in the other.
 */
using System.Buffers.Binary;
using System.Text;
using Furlong.Game.State;

namespace Furlong.Game.Records;

/// <summary>
/// The replay file ("replays/replay-N.replay"): a magic word, the format version, the race rules'
/// version, the scene, the race's random numbers, the physics remainder and the game clocks, the race settings, the
/// frame lengths, the rider's steps and a checksum over all of it. Every field is checked on reading;
/// a file that fails any check is refused with the reason.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Read refuses any other number, so a change of layout needs a new one.
    /// </summary>
    public const int FormatVersion = 1;
    public const string Extension = ".replay";
    private static readonly byte[] Magic = "FRPLY\r\n\x1a"u8.ToArray();

    /// <summary>Largest file read: a recording of the longest race kept, with room to spare.</summary>
    public const int MostBytes = 4 * 1024 * 1024;
    private const int MostSceneLength = 40;
    private const double MostClock = 1e8;

    public static byte[] Serialise(RaceRecording r)
    {
        // The capacity is only a first guess, as the stream grows: four bytes a frame, and six a
        // step for a count byte, one press and a four-byte tilt.
        using var memory = new MemoryStream(64 + r.FrameCount * 4 + r.StepCount * 6);
        // The inner block disposes the writer, flushing it before the bytes are taken; leaveOpen
        // keeps the stream usable after that.
        using (var w = new BinaryWriter(memory, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write((ushort)r.RulesVersion);
            var scene = Encoding.ASCII.GetBytes(r.Scene);
            w.Write((byte)scene.Length);
            w.Write(scene);
            w.Write(r.Draws.Count);
            foreach (var d in r.Draws) w.Write(d);
            w.Write(r.StepRemainder);
            w.Write(r.FrameClock);
            w.Write(r.PhysicsClock);
            WriteSettings(w, r.Ints, RaceRecording.IntSettings, (x, v) => x.Write(v));
            WriteSettings(w, r.Floats, RaceRecording.FloatSettings, (x, v) => x.Write(v));
            w.Write((byte)(r.Cut ? 1 : 0));
            w.Write(r.PhotoFinishFrame);
            var a = r.Assists;
            // One bit for each assist: ToggleRun with JumpAssist gives 1 | 4 = 5, and all four
            // give 15, the highest value Read accepts.
            w.Write((byte)((a.ToggleRun ? 1 : 0) | (a.AutoRun ? 2 : 0) | (a.JumpAssist ? 4 : 0) | (a.SteerAssist ? 8 : 0)));
            w.Write((byte)a.GameSpeed);
            w.Write(r.FrameCount);
            for (int i = 0; i < r.FrameCount; i++) w.Write(r.FrameSeconds(i));
            w.Write(r.StepCount);
            for (int i = 0; i < r.StepCount; i++)
            {
                int n = r.ActionCountAt(i);
                w.Write((byte)n);
                for (int k = 0; k < n; k++) w.Write((byte)r.ActionAt(i, k));
                w.Write(r.TiltAt(i));
            }
        }
        var body = memory.ToArray();
        var file = new byte[body.Length + 4];
        body.CopyTo(file, 0);
        // Little-endian, as BinaryWriter writes its numbers. The sum covers the magic word and the
        // versions too, but not its own four bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(body.Length), Checksum(body));
        return file;
    }

    /// <summary>
    /// Stores each setting as its index in the known list, not by name, so reordering that list
    /// changes the meaning of files already saved. Known settings without a value are left out, and
    /// values under names not in the list are not written.
    /// </summary>
    private static void WriteSettings<T>(BinaryWriter w, Dictionary<string, T> values, IReadOnlyList<string> known, Action<BinaryWriter, T> write)
    {
        // Gathered first because the count goes ahead of the entries.
        var kept = new List<(int Index, T Value)>();
        for (int i = 0; i < known.Count; i++)
            if (values.TryGetValue(known[i], out var v)) kept.Add((i, v));
        w.Write((byte)kept.Count);
        foreach (var (index, value) in kept)
        {
            w.Write((byte)index);
            write(w, value);
        }
    }

    /// <summary>Reads a replay file; null, with the reason in <paramref name="problem"/>, when it is no sound replay of this game.</summary>
    /// <param name="isRaceScene">Whether the game has a race scene of the name the file gives.</param>
    public static RaceRecording? Parse(byte[] bytes, Func<string, bool> isRaceScene, out string? problem)
    {
        problem = null;
        // Only these two exception types become a reason; anything else thrown while reading
        // reaches the caller.
        try { return Read(bytes, isRaceScene); }
        catch (InvalidDataException e) { problem = e.Message; }
        catch (EndOfStreamException) { problem = "the file ends too soon"; }
        return null;
    }

    private static RaceRecording Read(byte[] bytes, Func<string, bool> isRaceScene)
    {
        if (bytes.Length > MostBytes) throw new InvalidDataException($"the file is larger than {MostBytes / (1024 * 1024)} MB");
        // The least length is 16 bytes: 8 of magic, 2 each for the format and rules versions, 4 of
        // checksum. This keeps the fixed offsets read below inside the array.
        if (bytes.Length < Magic.Length + 8 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw new InvalidDataException("it is not a replay of this game");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Magic.Length));
        // Tested before the checksum, so a file of a newer format is reported as newer and not as
        // damaged.
        if (version != FormatVersion) throw new InvalidDataException(version > FormatVersion ? $"it was written by a newer version of the game (format {version})" : $"its format ({version}) is unknown");
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4));
        if (stored != Checksum(bytes.AsSpan(0, bytes.Length - 4))) throw new InvalidDataException("it is damaged (its checksum does not match)");

        // The stream stops short of the checksum, so its end is the end of the fields; the test
        // for leftover data relies on that.
        using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 4, writable: false), Encoding.ASCII);
        r.ReadBytes(Magic.Length);
        r.ReadUInt16();
        int rules = r.ReadUInt16();
        // Only 0 is refused here. Other rules versions pass and are kept in the recording, for the
        // caller to compare.
        if (rules < 1) throw new InvalidDataException("its race rules version is missing");
        int sceneLength = r.ReadByte();
        if (sceneLength is 0 or > MostSceneLength) throw new InvalidDataException("its scene name is missing or too long");
        var sceneBytes = r.ReadBytes(sceneLength);
        // ReadBytes returns a shorter array at the end of the data where the number reads throw,
        // so the short case is raised by hand.
        if (sceneBytes.Length != sceneLength) throw new EndOfStreamException();
        foreach (var b in sceneBytes)
            if (!(b is >= (byte)'a' and <= (byte)'z' || b is >= (byte)'0' and <= (byte)'9' || b == (byte)'_')) throw new InvalidDataException("its scene name has characters no scene has");
        string scene = Encoding.ASCII.GetString(sceneBytes);
        if (!isRaceScene(scene)) throw new InvalidDataException($"the game has no race \"{scene}\"");
        int drawCount = r.ReadInt32();
        // Bounds the count before it sizes an array.
        if (drawCount < 0 || drawCount > TapedRandom.MostDraws) throw new InvalidDataException($"its count of random numbers ({drawCount}) is out of range");
        var draws = new long[drawCount];
        for (int i = 0; i < drawCount; i++) draws[i] = r.ReadInt64();
        double remainder = r.ReadDouble();
        // Written as a negated range so that NaN, which fails every comparison, is refused as
        // well; the clock, frame length and tilt tests do the same.
        if (!(remainder >= 0 && remainder < 1)) throw new InvalidDataException("its physics remainder is out of range");
        double frameClock = r.ReadDouble(), physicsClock = r.ReadDouble();
        if (!(frameClock >= 0 && frameClock < MostClock) || !(physicsClock >= 0 && physicsClock < MostClock)) throw new InvalidDataException("its game clocks are out of range");

        var recording = new RaceRecording(scene, remainder, frameClock, physicsClock, rules);
        recording.Draws.AddRange(draws);
        ReadSettings(r, RaceRecording.IntSettings, recording.Ints, x => x.ReadInt32(), _ => true);
        ReadSettings(r, RaceRecording.FloatSettings, recording.Floats, x => x.ReadSingle(), float.IsFinite);
        int flags = r.ReadByte();
        if (flags > 1) throw new InvalidDataException("it has flags this game does not know");
        if (flags == 1) recording.MarkCut();
        // Can't be checked until the frame count is known, so its test comes after the steps.
        int photo = r.ReadInt32();
        int assists = r.ReadByte(), speed = r.ReadByte();
        if (assists > 15) throw new InvalidDataException("it has assists this game does not know");
        if (Array.IndexOf(AssistSettings.Speeds, speed) < 0) throw new InvalidDataException($"its game speed ({speed} %) is none the game offers");

        int frames = r.ReadInt32();
        if (frames < 1 || frames > RaceRecording.MaxFrames) throw new InvalidDataException($"its frame count ({frames}) is out of range");
        for (int i = 0; i < frames; i++)
        {
            float f = r.ReadSingle();
            if (!(f >= 0 && f <= RaceRecording.MaxFrameSeconds)) throw new InvalidDataException($"frame {i} has an impossible length");
            recording.AddFrame(f);
        }
        int steps = r.ReadInt32();
        if (steps < 0 || steps > RaceRecording.MaxSteps) throw new InvalidDataException($"its step count ({steps}) is out of range");
        // Allocated once outside the loop, since stack memory is freed only when the method
        // returns. Each step overwrites it and passes on just its first n entries.
        Span<byte> actions = stackalloc byte[RaceRecording.MaxActionsPerStep];
        for (int i = 0; i < steps; i++)
        {
            int n = r.ReadByte();
            if (n > RaceRecording.MaxActionsPerStep) throw new InvalidDataException($"step {i} has too many presses");
            for (int k = 0; k < n; k++)
            {
                byte a = r.ReadByte();
                if (a < (byte)RiderAction.Jump || a > (byte)RiderAction.Push) throw new InvalidDataException($"step {i} has a press this game does not know");
                actions[k] = a;
            }
            float tilt = r.ReadSingle();
            if (!(MathF.Abs(tilt) <= RaceRecording.MaxTilt)) throw new InvalidDataException($"step {i} has an impossible tilt");
            recording.AddStep(actions[..n], tilt);
        }
        // -1 is allowed, and so is the frame count itself: with 100 frames, -1 to 100 pass.
        if (photo < -1 || photo > frames) throw new InvalidDataException("its photo finish lies outside the race");
        recording.PhotoFinishFrame = photo;
        recording.Assists = AssistSettings.Off with
        {
            ToggleRun = (assists & 1) != 0, AutoRun = (assists & 2) != 0, JumpAssist = (assists & 4) != 0, SteerAssist = (assists & 8) != 0, GameSpeed = speed,
        };
        if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("it has data after its end");
        recording.Finish();
        return recording;
    }

    /// <summary>
    /// Reads what WriteSettings wrote, turning each index back into its name. An index past the
    /// list, a value that fails the valid test or a setting given twice ends the reading.
    /// </summary>
    private static void ReadSettings<T>(BinaryReader r, IReadOnlyList<string> known, Dictionary<string, T> into, Func<BinaryReader, T> read, Func<T, bool> valid)
    {
        int count = r.ReadByte();
        if (count > known.Count) throw new InvalidDataException("it has more race settings than a race has");
        for (int i = 0; i < count; i++)
        {
            int index = r.ReadByte();
            if (index >= known.Count) throw new InvalidDataException("it has a race setting this game does not know");
            var value = read(r);
            if (!valid(value)) throw new InvalidDataException($"its setting \"{known[index]}\" is not a number");
            if (!into.TryAdd(known[index], value)) throw new InvalidDataException($"its setting \"{known[index]}\" is given twice");
        }
    }

    // FNV-1a: enough to tell a damaged file, not meant to stop a forger.
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        // The product is meant to wrap at 32 bits, which needs unchecked arithmetic. XOR comes
        // before the multiplication; swapping them would give other sums and refuse saved files.
        foreach (var b in bytes) h = (h ^ b) * 16777619;
        return h;
    }
}
