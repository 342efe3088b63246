/*
 * Places the switched-on children by setting their local positions, once on the first frame; later
 * changes to children or fields need another Reposition call.
 */
using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.UI;

/// <summary>Lays out its active children in rows of <see cref="Columns"/> cells, from the top left.</summary>
public sealed class Grid : Component
{
    public int Columns = 3;
    public Vector2 CellSize = new(120, 120);
    public Vector2 Spacing = new(10, 10);
    public bool Centered = true;

    public void Reposition()
    {
        int i = 0;
        var active = Object.Children.Where(c => c.IsOn).ToList();
        // Zero or negative Columns counts as one, so the divisions below hold.
        int cols = Math.Max(1, Columns);
        // Rounds up: 5 children in 3 columns give (5 + 2) / 3 = 2 rows.
        int rows = (active.Count + cols - 1) / cols;
        float totalW = Math.Min(active.Count, cols) * CellSize.X + (Math.Min(active.Count, cols) - 1) * Spacing.X;
        float totalH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        // Positions are cell centres: three default columns span 380, so x0 is -190 + 60 = -130.
        float x0 = Centered ? -totalW / 2 + CellSize.X / 2 : CellSize.X / 2;
        float y0 = Centered ? totalH / 2 - CellSize.Y / 2 : -CellSize.Y / 2;
        foreach (var c in active)
        {
            int col = i % cols, row = i / cols;
            // Y points up, so later rows subtract.
            c.LocalPosition = new Vector3(x0 + col * (CellSize.X + Spacing.X), y0 - row * (CellSize.Y + Spacing.Y), 0);
            i++;
        }
    }

    protected internal override void OnFirstFrame() => Reposition();
}
