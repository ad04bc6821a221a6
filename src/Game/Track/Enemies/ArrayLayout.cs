/*
 * Holds an 11 by 11 grid of on/off cells, all off until set directly or by the row-by-row fill.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Game.Track.Enemies;

/// <summary>A grid of switches, 11 rows (enemy formations).</summary>
public sealed class ArrayLayout
{
    public sealed class rowData { public bool[] row = new bool[11]; }
    public rowData[] rows = Enumerable.Range(0, 11).Select(_ => new rowData()).ToArray();

    public static ArrayLayout Filled(int count)
    {
        var a = new ArrayLayout();
        // Index 12 lands in row 1, column 1; counts above 121 stop at the full grid.
        for (int i = 0; i < count && i < 121; i++) a.rows[i / 11].row[i % 11] = true;
        return a;
    }
}
