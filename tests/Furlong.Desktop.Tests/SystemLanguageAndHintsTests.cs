/*
 * Checks how the desktop game reads its surroundings: the system language from environment
 * variables, the control hints from the bindings file, and the advert switch from the command
 * line. The inputs are passed in as a lookup, a text and an argument array, so no real
 * environment, file or window is involved.
 */
using Furlong.Desktop.Cli;

namespace Furlong.Desktop.Tests;

public class SystemLanguageAndHintsTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", "en_US.UTF-8", "en_GB", "zh_CN.UTF-8")]   // LC_ALL wins
    [InlineData("", "zh_TW.UTF-8", "en_US.UTF-8", "zh_TW.UTF-8")]        // an empty LC_ALL counts as unset
    [InlineData(null, null, "de_DE.UTF-8", "de_DE.UTF-8")]
    [InlineData(null, null, null, "")]
    public void On_Linux_the_language_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, string expected)
    {
        // On Windows the rows pass without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.Read(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_hints_follow_the_bindings_file_and_name_keys_as_the_file_does()
    {
        // Only run and tilt-left are overridden; the other actions keep their defaults. Keys stand
        // before the bar and the pad button after it.
        var bindings = ControlBindings.Parse("run = K, Enter | pad: B\ntilt-left = J\n", ControlBindings.Defaults, _ => { });
        var hints = ControlHints.Of(bindings).ToDictionary(h => h.Action);
        Assert.Equal(new[] { "run", "jump", "push", "steer", "camera", "pause" }, ControlHints.Of(bindings).Select(h => h.Action));
        Assert.Equal(("K, Enter", "B"), (hints["run"].Keys, hints["run"].Pad));
        // Steer joins two bindings, left before right: J replaced all the left keys, while D and
        // Right are the defaults.
        Assert.Equal("J / D, Right", hints["steer"].Keys);
        Assert.Equal(("Esc, P", "Start"), (hints["pause"].Keys, hints["pause"].Pad));
        // Every key name shown reads back as the same key in controls.txt.
        foreach (var key in new[] { Furlong.Engine.KeyCode.UpArrow, Furlong.Engine.KeyCode.Escape, Furlong.Engine.KeyCode.Space, Furlong.Engine.KeyCode.Alpha7, Furlong.Engine.KeyCode.W })
            Assert.Equal(key, ControlBindings.KeyByName(ControlHints.KeyName(key)));
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--ads-placeholder" }, true)]
    public void Advert_placeholders_are_off_unless_asked_for(string[] args, bool shown)
    {
        Assert.Equal(shown, DesktopOptions.Parse(args).AdsPlaceholder);
    }
}
