using System.Globalization;
using System.Reflection;
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>
/// Makes the game's resources loadable by path: the texts carried inside the game's assembly under
/// "My/..." (the string table "My/lang"), the age-rating pictures "My/Textrues/" + age, drawn from a
/// descriptor for any age a host may report, and the real-time button pulse.
/// </summary>
public static class GameResources
{
    public const string AgePicturePrefix = "My/Textrues/";

    private static readonly Assembly GameAssembly = typeof(GameResources).Assembly;
    // Marks, among an engine's services, that its resources are already installed.
    private sealed class Installed;

    /// <summary>Adds the game's resources to the engine's registry and starts this engine's run of the channel layer. Safe to call twice.</summary>
    public static void Install(Furlong.Engine.Engine engine)
    {
        ChannelRun.For(engine);
        if (engine.Services.Get<Installed>() is not null) return;
        engine.Services.Set(new Installed());
        engine.Resources.AddProvider(Find);
    }

    private static object? Find(string path)
    {
        if (path == ButtonScaleEff.ControllerPath) return ButtonPulse;
        if (path.StartsWith(AgePicturePrefix, StringComparison.Ordinal)) return AgePicture(path[AgePicturePrefix.Length..]);
        return path.StartsWith("My/", StringComparison.Ordinal) ? EmbeddedText(path) : null;
    }

    private static string? EmbeddedText(string path)
    {
        using var stream = GameAssembly.GetManifestResourceStream(path);
        if (stream is null) return null;
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The age-rating badge for an age written in plain decimal (1 to 99); null for anything else.</summary>
    public static Picture? AgePicture(string age)
    {
        if (age.Length is 0 or > 2 || age[0] == '0' || !int.TryParse(age, NumberStyles.None, CultureInfo.InvariantCulture, out int years))
            return null;
        // The usual colours of age badges: green for all ages, then blue, amber and red.
        var fill = years switch
        {
            < 12 => new Colour(0.18f, 0.62f, 0.28f),
            < 16 => new Colour(0.16f, 0.45f, 0.80f),
            < 18 => new Colour(0.92f, 0.60f, 0.10f),
            _ => new Colour(0.82f, 0.18f, 0.18f),
        };
        return new Picture(AgePicturePrefix + years)
        {
            Fill = fill,
            Border = Colour.White,
            BorderWidth = 0.06f,
            CornerRadius = 0.18f,
            Label = years + "+",
            Width = 80,
            Height = 96,
        };
    }

    /// <summary>A soft pulse of the object's scale, 1.0 to 1.15 and back every 0.8 s, for animators that run in real time.</summary>
    public static readonly AnimatorController ButtonPulse = new("ButtonScale", 0.8f, Loops: true, static (t, transform) =>
    {
        float s = 1f + 0.15f * MathF.Sin(MathF.PI * t / 0.8f);
        transform.LocalScale = new System.Numerics.Vector3(s, s, s);
    });
}
