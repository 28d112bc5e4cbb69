namespace Engine;

/// <summary>
/// Which cells of a sprite's image hold any visible pixel, on a coarse grid in the texture's own orientation
/// (top row first). A large, mostly clear image drawn straight (a layer of scattered blots, ink hanging from
/// the top of the view) is then drawn as its filled cells only, and the clear ones cost nothing to fill.
/// </summary>
internal sealed class SpriteCoverage
{
    /// <summary>Images smaller than this on either side are always drawn whole.</summary>
    public const int MinSide = 128;
    const int TargetCellPixels = 16;

    public int Columns { get; }
    public int Rows { get; }
    /// <summary>
    /// True where the cell, widened on each side by the texture filter's reach (a pixel; three with mip levels,
    /// whose first level's texels span two), has a visible pixel.
    /// </summary>
    public bool[] Filled { get; }
    /// <summary>Filled cells; when every cell is, drawing by cells gains nothing.</summary>
    public int FilledCount { get; }
    public int Version { get; }

    /// <summary>
    /// The same cells two by two, filled where any of the four is, when the grid divides evenly; else null. A turned
    /// image is drawn by these: each of its cells costs the renderer more to set up than an unturned one.
    /// </summary>
    public SpriteCoverage? Coarse { get; }

    SpriteCoverage(int columns, int rows, bool[] filled, int version, bool coarsen)
    {
        Columns = columns;
        Rows = rows;
        Filled = filled;
        Version = version;
        foreach (var f in filled) if (f) FilledCount++;
        if (!coarsen || columns % 2 != 0 || rows % 2 != 0) return;
        var coarse = new bool[columns / 2 * (rows / 2)];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                if (filled[r * columns + c]) coarse[r / 2 * (columns / 2) + c / 2] = true;
        Coarse = new SpriteCoverage(columns / 2, rows / 2, coarse, version, coarsen: false);
    }

    public static SpriteCoverage Measure(Sprite sprite)
    {
        int w = sprite.Width, h = sprite.Height;
        var columns = Math.Max(1, w / TargetCellPixels);
        var rows = Math.Max(1, h / TargetCellPixels);
        var filled = new bool[columns * rows];
        var pixels = sprite.Pixels;
        var reach = sprite.Mipmaps ? 3 : 1;
        for (var y = 0; y < h; y++)
        {
            var row = pixels.AsSpan(y * w, w);
            // Texture rows run top-down; the sprite keeps the bottom row first.
            var gy = h - 1 - y;
            for (var x = 0; x < w; x++)
            {
                if (row[x].A == 0) continue;
                // The pixel reaches the cells within the filter's reach of it.
                var c0 = Math.Max(0, (x - reach) * columns / w);
                var c1 = Math.Min(columns - 1, (x + reach) * columns / w);
                var r0 = Math.Max(0, (gy - reach) * rows / h);
                var r1 = Math.Min(rows - 1, (gy + reach) * rows / h);
                for (var r = r0; r <= r1; r++)
                    for (var c = c0; c <= c1; c++)
                        filled[r * columns + c] = true;
            }
        }
        return new SpriteCoverage(columns, rows, filled, sprite.Version, coarsen: true);
    }
}
