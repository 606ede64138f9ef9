using Tumblewick.Platform.Draw;

namespace Tumblewick.Authoring;

/// <summary>
/// Draws a stage's outcome grids as one PNG for the authors' page: one panel per draw (down) and
/// launch (across); in each, the hold runs from 1 on the left to a full charge on the right and the
/// wait from 0 at the top down. A faint tick marks every tenth hold and wait, a brighter one the
/// top tenth of the gauge, and a white cross the stored launch.
/// </summary>
public static class AuditPicture
{
    const int Cell = 3, Gap = 8, MinRows = 4;

    public static readonly IReadOnlyDictionary<CellKind, Rgba> Colours = new Dictionary<CellKind, Rgba>
    {
        [CellKind.Cleared] = new(70, 200, 90),
        [CellKind.Lost] = new(120, 30, 40),
        [CellKind.Retry] = new(60, 70, 95),
        [CellKind.Onward] = new(70, 140, 230),
        [CellKind.Stuck] = new(255, 60, 230),
        [CellKind.Moving] = new(250, 220, 40),
        [CellKind.Unreached] = new(0, 0, 0),
    };

    static readonly Rgba Backdrop = new(24, 24, 30), Tick = new(150, 150, 160), FullTick = new(230, 150, 60), Mark = new(255, 255, 255);

    public static byte[] Png(IReadOnlyList<AuditGrid> grids)
    {
        var draws = grids.Select(g => g.Draw).Distinct().ToList();
        int columns = grids.Max(g => g.LaunchCount);
        int holds = grids.Max(g => g.Holds);
        int panelW = holds * Cell, rowH = grids.Max(g => Math.Max(g.Waits, MinRows)) * Cell;
        int width = Gap + columns * (panelW + Gap), height = Gap + draws.Count * (rowH + Gap);
        var px = new byte[width * height * 4];
        void Put(int x, int y, Rgba c)
        {
            if (x < 0 || y < 0 || x >= width || y >= height) return;
            int i = (y * width + x) * 4;
            px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
        }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) Put(x, y, Backdrop);
        foreach (var g in grids)
        {
            int ox = Gap + g.Index * (panelW + Gap), oy = Gap + draws.IndexOf(g.Draw) * (rowH + Gap);
            int cellH = g.Waits >= MinRows ? Cell : rowH / g.Waits;
            for (int w = 0; w < g.Waits; w++)
                for (int h = 1; h <= g.Holds; h++)
                {
                    var c = Colours[g[w, h]];
                    for (int dy = 0; dy < cellH; dy++)
                        for (int dx = 0; dx < Cell; dx++) Put(ox + (h - 1) * Cell + dx, oy + w * cellH + dy, c);
                }
            // ticks above and left of the panel
            for (int h = 10; h <= g.Holds; h += 10)
                for (int dy = 1; dy <= 3; dy++) Put(ox + (h - 1) * Cell + 1, oy - dy, Tick);
            for (int dy = 1; dy <= 5; dy++) Put(ox + (StageAudit.NearFullFrom - 1) * Cell, oy - dy, FullTick);
            if (g.Waits > 1)
                for (int w = 10; w < g.Waits; w += 10)
                    for (int dx = 1; dx <= 3; dx++) Put(ox - dx, oy + w * cellH + 1, Tick);
            // the stored launch
            int sx = ox + (Math.Clamp(g.Stored.Hold, 1, g.Holds) - 1) * Cell + 1, sy = oy + Math.Min(g.Stored.Wait, g.Waits - 1) * cellH + cellH / 2;
            for (int d = -3; d <= 3; d++) { Put(sx + d, sy, Mark); Put(sx, sy + d, Mark); }
        }
        return PictureCodec.EncodePng(new Picture(width, height, px));
    }
}
