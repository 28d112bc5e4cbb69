using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Lays its active children out in rows of <see cref="Columns"/> cells from the top, centred across, and
/// makes itself as tall as the rows: generated buttons (boosts, challenges) land in their cells by themselves.
/// </summary>
internal sealed class GridLayout : Behaviour
{
    public int Columns = 3;
    public Vector2 Cell = new(300f, 130f);
    public Vector2 Spacing = new(20f, 20f);

    protected override void LateUpdate() => Rebuild();

    public void Rebuild()
    {
        if (GetComponent<RectTransform>() is not { } rect) return;
        var placed = 0;
        var width = Columns * Cell.X + (Columns - 1) * Spacing.X;
        foreach (var child in rect.Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } cell) continue;
            int row = placed / Columns, column = placed % Columns;
            cell.SetAnchors(new Vector2(0.5f, 1f));
            cell.Pivot = new Vector2(0.5f, 0.5f);
            cell.SizeDelta = Cell;
            cell.AnchoredPosition = new Vector2(-width / 2f + Cell.X / 2f + column * (Cell.X + Spacing.X), -Cell.Y / 2f - row * (Cell.Y + Spacing.Y));
            placed++;
        }
        var rows = (placed + Columns - 1) / Columns;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, rows == 0 ? 0f : rows * Cell.Y + (rows - 1) * Spacing.Y);
    }
}
