namespace Tumblewick.Platform.Draw;

/// <summary>A component that draws itself in the world, in order with the shape renderers.</summary>
public interface IWorldDrawable
{
    int Order { get; }
    void Draw(IPainter painter);
}
