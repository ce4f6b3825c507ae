namespace Furlong.Game.Tests.Layout;

/// <summary>
/// The game's folders depend on one another one way only: when a file of one folder takes from
/// another, no file of that other folder takes back. A two-way arrow ties the two subsystems into one.
/// </summary>
public class FolderArrowTests
{
    private static readonly IReadOnlyDictionary<string, HashSet<string>> Types = SourceTree.GameTypes();

    /// <summary>Each arrow between two subsystems with the files that draw it.</summary>
    private static Dictionary<(string From, string To), List<string>> Arrows(IEnumerable<(string Path, string Text)> files)
    {
        var arrows = new Dictionary<(string, string), List<string>>();
        foreach (var (path, text) in files)
        {
            if (SourceTree.SubsystemOf(text) is not { } from) continue;
            foreach (var to in SourceTree.Uses(text, Types))
            {
                if (!arrows.TryGetValue((from, to), out var list)) arrows[(from, to)] = list = new List<string>();
                list.Add(path);
            }
        }
        return arrows;
    }

    private static List<string> TwoWay(Dictionary<(string From, string To), List<string>> arrows) =>
        arrows.Keys
            .Where(a => string.CompareOrdinal(a.From, a.To) < 0 && arrows.ContainsKey((a.To, a.From)))
            .Select(a => $"{a.From} <-> {a.To}: {string.Join(", ", arrows[a])} | {string.Join(", ", arrows[(a.To, a.From)])}")
            .ToList();

    [Fact]
    public void No_two_folders_of_the_game_take_from_each_other()
    {
        var arrows = Arrows(SourceTree.Files("Furlong.Game"));
        Assert.NotEmpty(arrows); // the scan sees the scenes taking from the rest
        Assert.Empty(TwoWay(arrows));
    }

    [Theory]
    [InlineData("Channel", "Race")]
    [InlineData("State", "Race")]
    [InlineData("State", "Channel")]
    [InlineData("Content", "Race")]
    public void A_lower_folder_takes_nothing_from_a_higher_one(string lower, string higher)
    {
        var arrows = Arrows(SourceTree.Files("Furlong.Game"));
        Assert.False(arrows.TryGetValue((lower, higher), out var files), $"{lower} takes from {higher} in {string.Join(", ", files ?? new())}");
    }

    /// <summary>Small files that show the ways one folder can take from another, and what is no taking.</summary>
    [Theory]
    [InlineData("using Furlong.Game.Race;", true)]
    [InlineData("using static Furlong.Game.Race.RaceClock;", true)]
    [InlineData("using Clock = Furlong.Game.Race.RaceClock;", true)]
    [InlineData("class A { object x = Furlong.Game.Race.RaceClock.Format; }", true)]
    [InlineData("class A { object x = Race.TrialClock.Format(1); }", true)]
    [InlineData("// the race clock (Race.RaceClock) keeps time", false)]
    [InlineData("/* using Furlong.Game.Race; */", false)]
    [InlineData("class A { void F() { Scenes.Load(\"x\"); Engine.Race.Go(); } }", false)]
    public void The_scan_sees_a_using_and_a_written_out_name_but_no_comment(string line, bool takesFromRace)
    {
        var channel = ("channel/A.cs", "namespace Furlong.Game.Channel;\n" + line + "\n");
        var race = ("race/B.cs", "using Furlong.Game.Channel;\nnamespace Furlong.Game.Race;\n");
        var twoWay = TwoWay(Arrows(new[] { channel, race }));
        Assert.Equal(takesFromRace, twoWay.Count == 1);
    }
}
