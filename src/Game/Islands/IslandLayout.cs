using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// Where everything stands in the island scene: the fifteen plots of the home island, the streets
/// the soldiers walk to the pier, the warship's berth, the islands to conquer and the sea lanes to them.
/// </summary>
public static class IslandLayout
{
    public const int BuildingCount = 15;
    /// <summary>The order in which the buildings can be bought.</summary>
    public static readonly int[] OrderBuildIds = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 };
    /// <summary>For island k, the number of bought buildings that opens it.</summary>
    public static readonly int[] IslandOpen = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 13, 15 };

    public const float HomeRadiusX = 10.5f, HomeRadiusZ = 8.6f, Ground = 0.3f;
    static readonly float[] Columns = { -6f, -3f, 0f, 3f, 6f };
    static readonly float[] Rows = { -2.6f, 0.9f, 4.4f };

    /// <summary>The plot of building <paramref name="id"/>: the front row first, from the pier outwards.</summary>
    public static Vector3 Plot(int id)
    {
        // front row: 0-4, middle: 5-9, back: 10-14; within a row the plots near the centre come first
        int[] colOrder = { 2, 3, 1, 4, 0 };
        int row = id / 5, col = colOrder[id % 5];
        return new Vector3(Columns[col], Ground, Rows[row]);
    }

    /// <summary>The berth of the warship (its bow along +x), beside the end of the pier.</summary>
    public static readonly Vector3 ShipBerth = new(2.3f, -0.15f, -12.6f);
    public static readonly Vector3 PierRoot = new(0f, Ground, -7.2f);
    public const float StreetZOffset = -1.65f;

    /// <summary>The walk from a building's door along the streets and down the pier onto the ship.</summary>
    public static BezierSpline SoldierPath(int id)
    {
        var p = Plot(id);
        float street = p.Z + StreetZOffset;
        float lane = p.X < 0 ? -1.5f : p.X > 0 ? 1.5f : 1.5f;
        var pts = new List<Vector3> { new(p.X, Ground, p.Z - 0.9f), new(p.X, Ground, street) };
        if (MathF.Abs(p.X - lane) > 0.01f) pts.Add(new Vector3(lane, Ground, street));
        pts.Add(new Vector3(lane * 0.4f, Ground, -5.6f));
        pts.Add(new Vector3(0, Ground + 0.25f, -8.5f));
        pts.Add(new Vector3(0, Ground + 0.25f, -11.5f));
        pts.Add(ShipBerth + new Vector3(-0.6f, 0.85f, 0f));
        return BezierSpline.Through(Dedupe(pts));
    }

    static List<Vector3> Dedupe(List<Vector3> pts)
    {
        var r = new List<Vector3>();
        foreach (var q in pts) if (r.Count == 0 || Vector3.Distance(r[^1], q) > 0.05f) r.Add(q);
        return r;
    }

    /// <summary>The islands to conquer: their centre and size, the first ones nearest.</summary>
    public static readonly (Vector3 centre, float radius)[] Targets =
    {
        (new(-9f, 0, 24f), 5f), (new(9.5f, 0, 25f), 5f), (new(-20f, 0, 33f), 5.2f), (new(0f, 0, 36f), 5.4f),
        (new(20f, 0, 34f), 5.2f), (new(-12f, 0, 46f), 5.5f), (new(12f, 0, 47f), 5.5f), (new(-26f, 0, 52f), 5.6f),
        (new(0f, 0, 58f), 5.8f), (new(26f, 0, 55f), 5.8f), (new(-14f, 0, 66f), 6f), (new(14f, 0, 68f), 6.2f),
    };

    /// <summary>Where the warship anchors at island <paramref name="id"/>: off its south-eastern shore, out of the battle's way.</summary>
    public static Vector3 Landing(int id)
    {
        var (c, r) = Targets[id];
        return new Vector3(c.X + r + 1.6f, ShipBerth.Y, c.Z - r * 0.55f);
    }

    /// <summary>The sea lane from the berth around the home island to island <paramref name="id"/>.</summary>
    public static BezierSpline SailPath(int id)
    {
        var (c, _) = Targets[id];
        float side = c.X < 0 ? -1f : 1f;
        var land = Landing(id);
        var pts = new List<Vector3>
        {
            ShipBerth, ShipBerth + new Vector3(4f * side + (side > 0 ? 2f : 0f), 0, 0.5f),
            new(side * 14.5f, ShipBerth.Y, -6f), new(side * 15f, ShipBerth.Y, 8f),
            new((side * 15f + land.X) / 2 + 2f, ShipBerth.Y, (8f + land.Z) / 2 - 3f), land + new Vector3(1.5f, 0, -4f), land,
        };
        return BezierSpline.Through(Dedupe(pts));
    }

    /// <summary>The idle view: the camera's place relative to the camera root, and the point it looks at.</summary>
    public static readonly Vector3 CameraOffset = new(0, 24f, -25f), CameraLook = new(0, 0, -1.8f);
    /// <summary>The overview of the islands for choosing one to attack.</summary>
    public static readonly Vector3 OverviewPos = new(0, 62f, -18f), OverviewLook = new(0, 0, 38f);
}
