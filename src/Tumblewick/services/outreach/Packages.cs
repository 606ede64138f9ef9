using Tumblewick.Platform.Draw;

namespace Tumblewick.Services.Outreach;

/// <summary>One promoted game, as one entry of the catalogue's "PACKAGE" list gives it.</summary>
public sealed class Packages
{
    /// <summary>The Android package identifier: its store page, and whether it is installed.</summary>
    public string AOS_PACKAGE = "";
    /// <summary>The iOS app-store identifier: only used to leave this game itself out.</summary>
    public string iOS_APPID = "";
    /// <summary>The icon's address, without ".png".</summary>
    public string IMG_URL = "";
    /// <summary>The game's name, shown under its icon; empty when the catalogue gives none (older catalogues do not).</summary>
    public string NAME = "";
    /// <summary>The icon from the picture cache, or null when it was not cached when the catalogue was read.</summary>
    public Picture? IMG_Sprite;
}
