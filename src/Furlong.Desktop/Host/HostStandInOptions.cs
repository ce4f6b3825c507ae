using System.Globalization;

namespace Furlong.Desktop.Host;

/// <summary>
/// Command-line settings of the host stand-in: which app-store channel, age rating, and services the
/// simulated host reports. Any of them switches the stand-in on; without them the game answers its
/// own host queries, as a build shipped without a host does.
/// </summary>
public sealed class HostStandInOptions
{
    public bool Enabled { get; set; }
    public string Channel { get; set; } = "xiaomi";
    public int Age { get; set; } = 12;
    public bool Videos { get; set; } = true;
    public bool Payments { get; set; } = true;
    /// <summary>How long a simulated rewarded video runs before it earns its reward.</summary>
    public float VideoSeconds { get; set; } = 5f;

    public const string Help =
        "Host stand-in (simulates the app store's host; any of these switches it on):\n" +
        "  --host-standin          answer the game's host calls with the simulated host\n" +
        "  --channel CODE          channel code it reports: xiaomi, oppo, vivo, hw, hwiaa, hwedu, overseas, none (default xiaomi)\n" +
        "  --age N                 age rating it reports, 1 to 99 (default 12)\n" +
        "  --videos on|off         whether rewarded videos are offered (default on)\n" +
        "  --pay on|off            whether purchases are offered (default on)\n" +
        "  --video-seconds N       length of a simulated video, 1 to 60 s (default 5)\n";

    /// <summary>
    /// Takes the stand-in's settings out of <paramref name="args"/> ("--name value" or "--name=value").
    /// Every other argument is left in <paramref name="rest"/>, in order; bad values go to <paramref name="errors"/>.
    /// </summary>
    public static HostStandInOptions Parse(IReadOnlyList<string> args, List<string> rest, List<string> errors)
    {
        var options = new HostStandInOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, value = "";
            bool inline = false;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; value = arg[(eq + 1)..]; inline = true; }

            if (name == "--host-standin")
            {
                if (inline) errors.Add("--host-standin takes no value");
                options.Enabled = true;
                continue;
            }
            if (name is not ("--channel" or "--age" or "--videos" or "--pay" or "--video-seconds"))
            {
                rest.Add(arg);
                continue;
            }
            if (!inline)
            {
                if (i + 1 >= args.Count) { errors.Add($"{name} needs a value"); continue; }
                value = args[++i];
            }
            options.Enabled = true;
            options.Apply(name, value, errors);
        }
        return options;
    }

    private void Apply(string name, string value, List<string> errors)
    {
        switch (name)
        {
            case "--channel":
                if (IsChannelCode(value)) Channel = value;
                else errors.Add($"--channel: \"{value}\" is not a channel code (lower-case letters and digits, at most 32)");
                break;
            case "--age":
                if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int age) && age is >= 1 and <= 99) Age = age;
                else errors.Add($"--age: \"{value}\" is not an age from 1 to 99");
                break;
            case "--videos":
                if (OnOff(value) is bool videos) Videos = videos;
                else errors.Add($"--videos: say on or off, not \"{value}\"");
                break;
            case "--pay":
                if (OnOff(value) is bool pay) Payments = pay;
                else errors.Add($"--pay: say on or off, not \"{value}\"");
                break;
            case "--video-seconds":
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s is >= 1 and <= 60) VideoSeconds = s;
                else errors.Add($"--video-seconds: \"{value}\" is not a length from 1 to 60 seconds");
                break;
        }
    }

    private static bool? OnOff(string value) => value switch { "on" => true, "off" => false, _ => null };

    private static bool IsChannelCode(string value) =>
        value.Length is > 0 and <= 32 && value.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');
}
