using Furlong.Engine;

namespace Furlong.Game.Frontend;

/// <summary>Marks the screen pictures a behaviour treats as buttons, so the keyboard and pad focus can rest on them.</summary>
public static class Pressables
{
    public static void Mark(params ScreenPicture?[] pictures)
    {
        foreach (var p in pictures)
            if (p is not null) p.Pressable = true;
    }
}
