namespace Tumblewick.Services.Outreach;

/// <summary>
/// The more-games popup as the screens reach it: the settings, ending and quit popups ready its
/// entries, the back key closes it and the end of the intro offers it.
/// </summary>
public static class SCR_MoreGame
{
    public static MoreGame_setUI? Instance => MoreGame_setUI.instance;
}
