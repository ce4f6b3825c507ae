/*
 * Selects a channel button's show rule and click handler in ButtonMgr, and its default label.
 */
#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Channel;

/// <summary>The kinds of channel button.</summary>
public enum BTN
{
    REWARD = 0,
    ORDER = 1,
    MOREGAME = 2,
    YINSI = 3,
    KEFU = 4,
    EXIT = 5,
    AGE = 6,
    LANG = 7,
    AgeBt = 8,
    Clean = 9,
    overseas = 10,
}
