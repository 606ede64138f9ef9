namespace Tumblewick.Play;

/// <summary>
/// Which popup stands over the stage. The numbers are the game's popup codes (7 was never used):
/// play runs only at <see cref="None"/>, and the launch button, the goal, the loss rule, the
/// backdrop and the adverts all decide by this one value.
/// </summary>
public enum Popup
{
    None = 0,
    StageSuccess = 1,
    GameOver = 2,
    Settings = 3,
    Quit = 4,
    MoreGames = 5,
    RateRequest = 6,
    TermsWaiting = 8,
    Ending = 99,
}
