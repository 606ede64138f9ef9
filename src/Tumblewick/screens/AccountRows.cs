using System.Numerics;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Ui;

namespace Tumblewick.Screens;

/// <summary>
/// Keeps the account card tight around what it shows: the sign-in prompt at its top is there
/// only until the first sign-in on the device, and while it is hidden the card is shorter by its
/// row, its title and rim coming down and the rows and the close button going up.
/// </summary>
public sealed class AccountRows : Component
{
    public SceneObject? prompt;
    /// <summary>Everything under the prompt but the close button.</summary>
    public SceneObject? rows;
    /// <summary>The height the prompt's row takes, in reference pixels.</summary>
    public float lift;

    bool? _laidOutWithPrompt;
    Vector2 _fullSize;
    readonly List<(SceneObject Part, Vector3 At, float Sign)> _parts = new();

    protected internal override void OnEnable() => LayOut();

    protected internal override void Update() => LayOut();

    void LayOut()
    {
        bool withPrompt = prompt is { ActiveSelf: true };
        if (withPrompt == _laidOutWithPrompt) return;
        if (_laidOutWithPrompt is null) Remember();
        _laidOutWithPrompt = withPrompt;
        float half = withPrompt ? 0 : lift / 2;
        if (Object.Get<UiRect>() is { } rect) rect.Size = _fullSize with { Y = _fullSize.Y - 2 * half };
        foreach (var (part, at, sign) in _parts)
            part.LocalPosition = at with { Y = at.Y + sign * half };
    }

    /// <summary>The card's parts as built with the prompt: those above it follow the top edge down, the rest go up.</summary>
    void Remember()
    {
        _fullSize = Object.Get<UiRect>()?.Size ?? Vector2.Zero;
        float promptY = prompt?.LocalPosition.Y ?? 0;
        foreach (var part in Object.Children)
        {
            if (part == prompt) continue;
            bool above = part != rows && part.LocalPosition.Y < promptY;
            _parts.Add((part, part.LocalPosition, above ? 1 : -1));
        }
    }
}
