using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>The two stage labels at the top: the stage being played and the best stage reached.</summary>
public sealed class StageLabels : Component
{
    public UiLabel? Stage_num;
    public UiLabel? best_Stage_num;
}
