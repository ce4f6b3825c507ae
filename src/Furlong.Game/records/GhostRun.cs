using System.Numerics;
using System.Text;
using Furlong.Engine;

namespace Furlong.Game.Records;

/// <summary>One moment of a recorded run: where the horse stood, which way it faced, and its clip.</summary>
public readonly record struct GhostSample(Vector3 Position, float Yaw, byte Clip);

/// <summary>
/// A recorded trial run, sampled at a fixed rate from the start signal, as the ghost rides it. The
/// file ("ghosts/course-N.ghost") is small and versioned: a magic word, the version, the course, the
/// course's run length (a ghost of another course version is not shown), the sample rate, the run's
/// time and splits (so the record can be rebuilt from its ghost), the clip names the samples index,
/// then the samples. Files of the first version, without the time, are still read.
/// </summary>
public sealed class GhostRun
{
    public const int FormatVersion = 3;
    private const int FirstVersion = 1;
    public const float SamplesPerSecond = 25f;
    private static readonly byte[] Magic = "FGHO"u8.ToArray();
    /// <summary>Long enough for any trial that can still earn a medal, with room to spare.</summary>
    public const int MostSamples = (int)(120 * SamplesPerSecond);
    public const int MostClips = 32, LongestClipName = 64, MostSplits = 16;
    private const int SampleBytes = 17;

    /// <summary>The largest ghost file read: the longest run at its most clips and splits. Anything larger is no ghost of ours.</summary>
    public const long MostBytes = 64 + MostSplits * 4 + MostClips * (2 + LongestClipName) + (long)MostSamples * SampleBytes;

    public GhostRun(int course, float runLength, IReadOnlyList<string> clips, GhostSample[] samples)
        : this(course, runLength, clips, samples, null, [])
    {
    }

    /// <summary>A run with its finishing time and splits, as a new best keeps it.</summary>
    public GhostRun(int course, float runLength, IReadOnlyList<string> clips, GhostSample[] samples, float? time, float[] splits)
    {
        Course = course;
        RunLength = runLength;
        Clips = clips;
        Samples = samples;
        Time = time;
        Splits = splits;
    }

    /// <summary>The version of the race rules the run was ridden under (see <see cref="State.RaceRules"/>).</summary>
    public int RulesVersion { get; init; } = State.RaceRules.Version;

    /// <summary>The run's finishing time, or null for a ghost of the first file version.</summary>
    public float? Time { get; }

    /// <summary>The run's split times.</summary>
    public float[] Splits { get; }

    /// <summary>Whether a name (without folder) is one the game gives a ghost file: "course-N.ghost".</summary>
    public static bool IsGhostFileName(string name) =>
        name.StartsWith("course-", StringComparison.Ordinal) && name.EndsWith(".ghost", StringComparison.Ordinal)
        && name.Length > 13 && name[7..^6].All(char.IsAsciiDigit);

    public int Course { get; }
    public float RunLength { get; }
    public IReadOnlyList<string> Clips { get; }
    public GhostSample[] Samples { get; }

    public static string FileName(int course) => $"{FileRecordFolder.GhostFolder}/course-{course}.ghost";

    /// <summary>The pose at a trial time, between the two samples around it; the last sample after the end.</summary>
    public GhostSample At(float time)
    {
        if (Samples.Length == 0) return default;
        float f = MathF.Max(0, time) * SamplesPerSecond;
        int i = (int)f;
        if (i >= Samples.Length - 1) return Samples[^1];
        var a = Samples[i];
        var b = Samples[i + 1];
        float t = f - i;
        float turn = (b.Yaw - a.Yaw + 540f) % 360f - 180f;
        return new GhostSample(Vector3.Lerp(a.Position, b.Position, t), a.Yaw + turn * t, t < 0.5f ? a.Clip : b.Clip);
    }

    public byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)FormatVersion);
            w.Write((byte)Course);
            w.Write(RunLength);
            w.Write(SamplesPerSecond);
            w.Write((ushort)RulesVersion);
            w.Write(Time ?? 0f);
            w.Write((byte)Math.Min(Splits.Length, MostSplits));
            foreach (var split in Splits.Take(MostSplits)) w.Write(split);
            w.Write((byte)Clips.Count);
            foreach (var c in Clips) w.Write(c);
            w.Write(Samples.Length);
            foreach (var s in Samples)
            {
                w.Write(s.Position.X);
                w.Write(s.Position.Y);
                w.Write(s.Position.Z);
                w.Write(s.Yaw);
                w.Write(s.Clip);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a ghost file; throws <see cref="FormatException"/> with the reason when it is damaged or foreign.</summary>
    public static GhostRun Parse(byte[] bytes)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw new FormatException("not a ghost file");
            int version = r.ReadUInt16();
            if (version is < FirstVersion or > FormatVersion) throw new FormatException($"ghost format version {version}, not {FormatVersion}");
            int course = r.ReadByte();
            float length = r.ReadSingle();
            float rate = r.ReadSingle();
            if (rate != SamplesPerSecond) throw new FormatException($"sampled at {rate} a second, not {SamplesPerSecond}");
            if (!float.IsFinite(length) || length <= 0) throw new FormatException("no course length");
            // Ghosts written before the rules were counted were run by the first rules.
            int rules = version >= 3 ? r.ReadUInt16() : 1;
            if (rules < 1) throw new FormatException("no race rules version");
            float? time = null;
            var splits = Array.Empty<float>();
            if (version >= 2)
            {
                time = r.ReadSingle();
                if (!float.IsFinite(time.Value) || time < 0) throw new FormatException("the run's time is damaged");
                if (time == 0) time = null;
                int splitCount = r.ReadByte();
                if (splitCount > MostSplits) throw new FormatException($"{splitCount} splits");
                splits = new float[splitCount];
                for (int i = 0; i < splitCount; i++) splits[i] = r.ReadSingle();
            }
            int clipCount = r.ReadByte();
            if (clipCount > MostClips) throw new FormatException($"{clipCount} clip names");
            var clips = new string[clipCount];
            for (int i = 0; i < clipCount; i++)
            {
                clips[i] = r.ReadString();
                if (clips[i].Length > LongestClipName) throw new FormatException("a clip name is too long");
            }
            int count = r.ReadInt32();
            if (count < 0 || count > MostSamples) throw new FormatException($"{count} samples");
            var samples = new GhostSample[count];
            for (int i = 0; i < count; i++)
            {
                var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                float yaw = r.ReadSingle();
                byte clip = r.ReadByte();
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(yaw) || clip >= clipCount)
                    throw new FormatException($"sample {i} is damaged");
                samples[i] = new GhostSample(p, yaw, clip);
            }
            if (r.BaseStream.Position != bytes.Length) throw new FormatException("bytes left over after the samples");
            return new GhostRun(course, length, clips, samples, time, splits) { RulesVersion = rules };
        }
        catch (EndOfStreamException) { throw new FormatException("the file ends early"); }
        catch (DecoderFallbackException) { throw new FormatException("a clip name is damaged"); }
        catch (IOException e) { throw new FormatException(e.Message); }
    }

    /// <summary>
    /// The course's ghost from the folder, or null: none recorded, damaged or foreign (logged in one
    /// line and kept aside), or recorded on another version of the course (a different run length).
    /// </summary>
    public static GhostRun? Load(IRecordFolder folder, int course, float runLength, Action<string> log) =>
        Load(folder, course, runLength, log, out _);

    /// <summary>As <see cref="Load(IRecordFolder, int, float, Action{string})"/>; <paramref name="otherRules"/> says a ghost was there but ridden under other race rules (kept, not shown).</summary>
    public static GhostRun? Load(IRecordFolder folder, int course, float runLength, Action<string> log, out bool otherRules)
    {
        otherRules = false;
        var name = FileName(course);
        byte[]? bytes;
        try { bytes = folder.Read(name, MostBytes); }
        catch (UnreadableFileException e)
        {
            // A pipe, a folder or a file far too large: kept aside, so it is not tried at every trial.
            log($"The ghost {folder.Describe(name)} is ignored: {e.Message}; {SetAside(folder, name)}.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The ghost {folder.Describe(name)} cannot be read ({e.Message}); racing without it.");
            return null;
        }
        if (bytes is null) return null;
        GhostRun run;
        try
        {
            run = Parse(bytes);
            if (run.Course != course) throw new FormatException($"it belongs to course {run.Course}");
        }
        catch (FormatException e)
        {
            log($"The ghost {folder.Describe(name)} is ignored: {e.Message}; {SetAside(folder, name)}.");
            return null;
        }
        if (MathF.Abs(run.RunLength - runLength) > 0.5f) return null;
        if (run.RulesVersion != State.RaceRules.Version)
        {
            otherRules = true;
            log($"The ghost {folder.Describe(name)} was ridden under race rules {run.RulesVersion}, this game races by rules {State.RaceRules.Version}: not shown.");
            return null;
        }
        return run;
    }

    /// <summary>The course's ghost if a readable one is there, else null, touching nothing (the records check their ghosts with it).</summary>
    public static GhostRun? Peek(IRecordFolder folder, int course)
    {
        try
        {
            var bytes = folder.Read(FileName(course), MostBytes);
            if (bytes is null) return null;
            var run = Parse(bytes);
            // A run under other rules is not this game's run: no record is made good from it.
            return run.Course == course && run.RulesVersion == State.RaceRules.Version ? run : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    private static string SetAside(IRecordFolder folder, string name)
    {
        try { return "kept as " + folder.SetAside(name); }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException) { return $"left in place ({io.Message})"; }
    }
}
