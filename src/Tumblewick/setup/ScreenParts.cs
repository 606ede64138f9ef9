using Tumblewick.Platform.Scene;
using Tumblewick.Screens;

namespace Tumblewick.Setup;

/// <summary>
/// The screen manager and its parts, made before the interface they point at and added to the
/// managers' object together once they are wired: the fit to the device last, as it measures the
/// finished interface when it wakes.
/// </summary>
sealed class ScreenParts
{
    public readonly UIManager Manager = new();
    public readonly Popups Popups = new();
    public readonly StageMoves Moves = new();
    public readonly BallCounter Counter = new();
    public readonly StageLabels Labels = new();
    public readonly BackKey Back = new();
    public readonly QuitPopup Quit = new();
    public readonly RateRequest Rate = new();
    public readonly OutsidePages Pages = new();
    public readonly GiftButton Gift = new();
    public readonly RewardResultPopup Reward = new();
    public readonly AccountControls Account = new();
    public readonly DeviceFit Fit = new();

    public void AddTo(SceneObject managers)
    {
        managers.Add(Manager);
        managers.Add(Popups);
        managers.Add(Moves);
        managers.Add(Counter);
        managers.Add(Labels);
        managers.Add(Back);
        managers.Add(Quit);
        managers.Add(Rate);
        managers.Add(Pages);
        managers.Add(Gift);
        managers.Add(Reward);
        managers.Add(Account);
        managers.Add(Fit);
    }
}
