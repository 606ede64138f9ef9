using System.Numerics;

namespace Tumblewick.Platform.Draw;

/// <summary>What one recorded drawing call was.</summary>
public enum PaintKind : byte { Clear, BeginWorld, BeginScreen, End, Language, FillCircle, StrokeCircle, FillBox, FillRoundedBox, FillPolygon, Line, Glow, Image, Text }

/// <summary>
/// One drawing call as plain values: what the call was and its arguments. A and B are points or
/// sizes, F and G lengths or angles, Ref the text, language or picture, and Start and Count the
/// call's corners in the recording's list of points.
/// </summary>
public readonly record struct PaintOp(PaintKind Kind, Vector2 A, Vector2 B, float F, float G, Rgba Colour, TextAlign Align, object? Ref, int Start, int Count);

/// <summary>
/// A frame's drawing kept as a list of calls instead of being drawn: the window records each
/// frame, compares it with the last one, and draws again only what changed (nothing at all
/// when the two are the same). Kept from frame to frame, so recording allocates nothing once
/// its lists have grown to a frame's size.
/// </summary>
public sealed class PaintRecording(Vector2 screenSize) : IPainter
{
    PaintOp[] _ops = new PaintOp[256];
    Vector2[] _points = new Vector2[256];
    int _count, _pointCount;
    string _language = "English";

    public Vector2 ScreenSize => screenSize;
    public int Count => _count;
    public ref readonly PaintOp this[int index] => ref _ops[index];
    public ReadOnlySpan<Vector2> PointsOf(in PaintOp op) => _points.AsSpan(op.Start, op.Count);

    /// <summary>Forgets the last frame's calls, keeping their room.</summary>
    public void Reset()
    {
        Array.Clear(_ops, 0, _count); // let go of texts and pictures no longer drawn
        _count = _pointCount = 0;
        _language = "English";
    }

    void Add(in PaintOp op)
    {
        if (_count == _ops.Length) Array.Resize(ref _ops, _ops.Length * 2);
        _ops[_count++] = op;
    }

    public string TextLanguage
    {
        get => _language;
        set
        {
            _language = value;
            Add(new PaintOp(PaintKind.Language, default, default, 0, 0, default, default, value, 0, 0));
        }
    }

    public void Clear(Rgba colour) => Add(new PaintOp(PaintKind.Clear, default, default, 0, 0, colour, default, null, 0, 0));
    public void BeginWorld(Vector2 cameraCentre, float orthographicSize) => Add(new PaintOp(PaintKind.BeginWorld, cameraCentre, default, orthographicSize, 0, default, default, null, 0, 0));
    public void BeginScreen() => Add(new PaintOp(PaintKind.BeginScreen, default, default, 0, 0, default, default, null, 0, 0));
    public void End() => Add(new PaintOp(PaintKind.End, default, default, 0, 0, default, default, null, 0, 0));
    public void FillCircle(Vector2 centre, float radius, Rgba colour) => Add(new PaintOp(PaintKind.FillCircle, centre, default, radius, 0, colour, default, null, 0, 0));
    public void StrokeCircle(Vector2 centre, float radius, float thickness, Rgba colour) => Add(new PaintOp(PaintKind.StrokeCircle, centre, default, radius, thickness, colour, default, null, 0, 0));
    public void FillBox(Vector2 centre, Vector2 size, float rotationRadians, Rgba colour) => Add(new PaintOp(PaintKind.FillBox, centre, size, rotationRadians, 0, colour, default, null, 0, 0));
    public void FillRoundedBox(Vector2 centre, Vector2 size, float radius, Rgba colour) => Add(new PaintOp(PaintKind.FillRoundedBox, centre, size, radius, 0, colour, default, null, 0, 0));
    public void Line(Vector2 a, Vector2 b, float thickness, Rgba colour) => Add(new PaintOp(PaintKind.Line, a, b, thickness, 0, colour, default, null, 0, 0));
    public void Glow(Vector2 centre, float radius, Rgba colour) => Add(new PaintOp(PaintKind.Glow, centre, default, radius, 0, colour, default, null, 0, 0));
    public void Image(Picture picture, Vector2 centre, Vector2 size, Rgba tint) => Add(new PaintOp(PaintKind.Image, centre, size, 0, 0, tint, default, picture, 0, 0));

    public void Text(string text, Vector2 position, float size, Rgba colour, TextAlign align = TextAlign.Left, float maxWidth = 0f) =>
        Add(new PaintOp(PaintKind.Text, position, default, size, maxWidth, colour, align, text, 0, 0));

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba colour)
    {
        if (_pointCount + points.Length > _points.Length) Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointCount + points.Length));
        points.CopyTo(_points.AsSpan(_pointCount));
        Add(new PaintOp(PaintKind.FillPolygon, default, default, 0, 0, colour, default, null, _pointCount, points.Length));
        _pointCount += points.Length;
    }

    /// <summary>The window never measures while it draws; this is the headless painter's estimate.</summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);

    /// <summary>Whether a call of this recording and one of another draw exactly the same.</summary>
    public bool Same(int index, PaintRecording other, int otherIndex)
    {
        ref readonly var a = ref _ops[index];
        ref readonly var b = ref other._ops[otherIndex];
        if (a.Kind != b.Kind || a.A != b.A || a.B != b.B || a.Colour != b.Colour || a.Align != b.Align || a.Count != b.Count
            || BitConverter.SingleToInt32Bits(a.F) != BitConverter.SingleToInt32Bits(b.F)
            || BitConverter.SingleToInt32Bits(a.G) != BitConverter.SingleToInt32Bits(b.G)) return false;
        bool sameRef = a.Ref is string s ? b.Ref is string t && string.Equals(s, t, StringComparison.Ordinal) : ReferenceEquals(a.Ref, b.Ref);
        return sameRef && (a.Count == 0 || PointsOf(a).SequenceEqual(other.PointsOf(b)));
    }

    /// <summary>Makes one recorded call again on a painter.</summary>
    public void Play(int index, IPainter to)
    {
        ref readonly var op = ref _ops[index];
        switch (op.Kind)
        {
            case PaintKind.Clear: to.Clear(op.Colour); break;
            case PaintKind.BeginWorld: to.BeginWorld(op.A, op.F); break;
            case PaintKind.BeginScreen: to.BeginScreen(); break;
            case PaintKind.End: to.End(); break;
            case PaintKind.Language: to.TextLanguage = (string)op.Ref!; break;
            case PaintKind.FillCircle: to.FillCircle(op.A, op.F, op.Colour); break;
            case PaintKind.StrokeCircle: to.StrokeCircle(op.A, op.F, op.G, op.Colour); break;
            case PaintKind.FillBox: to.FillBox(op.A, op.B, op.F, op.Colour); break;
            case PaintKind.FillRoundedBox: to.FillRoundedBox(op.A, op.B, op.F, op.Colour); break;
            case PaintKind.FillPolygon: to.FillPolygon(PointsOf(op), op.Colour); break;
            case PaintKind.Line: to.Line(op.A, op.B, op.F, op.Colour); break;
            case PaintKind.Glow: to.Glow(op.A, op.F, op.Colour); break;
            case PaintKind.Image: to.Image((Picture)op.Ref!, op.A, op.B, op.Colour); break;
            case PaintKind.Text: to.Text((string)op.Ref!, op.A, op.F, op.Colour, op.Align, op.G); break;
        }
    }

    /// <summary>Makes every recorded call again on a painter, in order.</summary>
    public void PlayAll(IPainter to)
    {
        for (int i = 0; i < _count; i++) Play(i, to);
    }
}
