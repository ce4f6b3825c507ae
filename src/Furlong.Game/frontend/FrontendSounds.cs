namespace Furlong.Game.Frontend;

/// <summary>The music the front-end screens play.</summary>
public static class FrontendSounds
{
    public const string MenuMusic = "menu_music";
    public const string ShopMusic = "shop_music";
}
