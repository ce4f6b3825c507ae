using Furlong.Game.Content;

namespace Furlong.Game.Frontend;

/// <summary>The music the front-end screens play: the content's own loops.</summary>
public static class FrontendSounds
{
    public const string MenuMusic = SoundIds.MenuMusic;
    public const string ShopMusic = SoundIds.ShopMusic;
}
