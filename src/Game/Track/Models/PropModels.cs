/*
 * Supplies the geometry for doors, badges, icons, pads, springs and keys as shared meshes. The
 * mesh properties ask MeshFactory.Cached for a mesh under a string key and pass the function that
 * builds it, so a key has to stay unique to one shape, and a shared mesh must not be edited for
 * one user alone. Solid shapes are combined from placed primitives; flat ones start as outlines in
 * the xy plane and are extruded. FrameRound puts width and height into its key, so each size gets
 * its own mesh. ElementIcon falls back to the 'o' symbol for an element without an icon here.
 */
using System.Numerics;
using static Quorvel.Game.Track.ModelKit;
using MP = Quorvel.Engine.Rendering.MeshFactory.MeshPart;

namespace Quorvel.Game.Track.Models;

/// <summary>
/// Shared meshes of the track pieces: door frames (a rounded one for good doors, a jagged one for bad
/// doors), badges, element icons, pads, strips, the spring pad and the chest key. Built once each.
/// </summary>
public static class PropModels
{
    /// <summary>
    /// FrameGood and FrameBad derive their post positions and bar widths from DoorWidth: half of
    /// 3.6 plus 0.12 puts the posts at x = -1.92 and 1.92. The heights of posts and bars are set by
    /// their own numbers inside each frame.
    /// </summary>
    public const float DoorWidth = 3.6f, DoorHeight = 3.0f;

    /// <summary>Good door frame: round posts with ball tops and a rounded top bar.</summary>
    public static Mesh FrameGood => MeshFactory.Cached("door-frame-good", () => MeshFactory.Combine(new[]
    {
        new MP(MeshFactory.UnitCylinder, At(new Vector3(-DoorWidth / 2 - 0.12f, 1.6f, 0), new Vector3(0.34f, 3.2f, 0.34f))),
        new MP(MeshFactory.UnitCylinder, At(new Vector3(DoorWidth / 2 + 0.12f, 1.6f, 0), new Vector3(0.34f, 3.2f, 0.34f))),
        new MP(MeshFactory.UnitSphere, At(new Vector3(-DoorWidth / 2 - 0.12f, 3.3f, 0), 0.5f)),
        new MP(MeshFactory.UnitSphere, At(new Vector3(DoorWidth / 2 + 0.12f, 3.3f, 0), 0.5f)),
        new MP(MeshFactory.Box(new Vector3(DoorWidth, 0.32f, 0.32f), 0.15f, 2), At(new Vector3(0, 3.25f, 0), 1f)),
        new MP(MeshFactory.Box(new Vector3(DoorWidth, 0.16f, 0.24f), 0.07f, 2), At(new Vector3(0, 0.1f, 0), 1f)),
    }, "door-frame-good"));

    /// <summary>Bad door frame: square posts and a top bar with saw teeth.</summary>
    public static Mesh FrameBad => MeshFactory.Cached("door-frame-bad", () => MeshFactory.Combine(new[]
    {
        new MP(MeshFactory.UnitCube, At(new Vector3(-DoorWidth / 2 - 0.12f, 1.6f, 0), new Vector3(0.36f, 3.3f, 0.36f))),
        new MP(MeshFactory.UnitCube, At(new Vector3(DoorWidth / 2 + 0.12f, 1.6f, 0), new Vector3(0.36f, 3.3f, 0.36f))),
        new MP(MeshFactory.Extrude(new[] { SawBar(DoorWidth + 0.6f, 0.3f, 0.28f, 9) }, 0.3f), At(new Vector3(0, 3.2f, 0), 1f)),
        new MP(MeshFactory.Extrude(new[] { SawBar(DoorWidth, 0.14f, -0.16f, 9) }, 0.22f), At(new Vector3(0, 0.14f, 0), 1f)),
        new MP(MeshFactory.UnitCone, At(new Vector3(-DoorWidth / 2 - 0.12f, 3.42f, 0), new Vector3(0.36f, 0.36f, 0.36f))),
        new MP(MeshFactory.UnitCone, At(new Vector3(DoorWidth / 2 + 0.12f, 3.42f, 0), new Vector3(0.36f, 0.36f, 0.36f))),
    }, "door-frame-bad"));

    /// <summary>A bar with a row of teeth on top (negative tooth height: teeth downwards).</summary>
    static List<Vector2> SawBar(float width, float barHeight, float tooth, int teeth)
    {
        // Half sizes, so the outline is centred on the origin. The tooth count must be at least 1,
        // because the x positions divide by it: with 0 the first x would be 0 / 0, which is NaN.
        float w = width / 2, h = barHeight / 2;
        var pts = new List<Vector2>();
        // Both branches list the corners counter-clockwise: first the two corners of the smooth
        // side, then the toothed side back to the start, so the outline does not cross itself.
        if (tooth >= 0)
        {
            pts.Add(new Vector2(-w, -h));
            pts.Add(new Vector2(w, -h));
            // Runs from right to left, since the smooth edge ended at the right. FrameBad's top
            // bar is 4.2 wide with 9 teeth, so its base points lie 0.467 apart: the first is (2.1,
            // 0.15) and the first tip is (1.867, 0.43).
            for (int i = teeth; i >= 0; i--)
            {
                float x = -w + width * i / teeth;
                pts.Add(new Vector2(x, h));
                // A tip stands halfway to the next base point. The last base point, at -w, has no
                // next one; without the check an extra tip would stick out past the left end.
                if (i > 0) pts.Add(new Vector2(x - width / teeth / 2, h + tooth));
            }
        }
        else
        {
            pts.Add(new Vector2(w, h));
            pts.Add(new Vector2(-w, h));
            // Runs from left to right, because the smooth top edge ended at the left.
            for (int i = 0; i <= teeth; i++)
            {
                float x = -w + width * i / teeth;
                pts.Add(new Vector2(x, -h));
                // The tooth height is negative here, so adding it moves the tip down: bar height
                // 0.14 and tooth -0.16 give tips at y = -0.07 - 0.16 = -0.23.
                if (i < teeth) pts.Add(new Vector2(x + width / teeth / 2, -h + tooth));
            }
        }
        return pts;
    }

    /// <summary>Round badge of a good door, facing −z.</summary>
    public static Mesh BadgeRound => MeshFactory.Cached("badge-round", () =>
        MeshFactory.Transformed(MeshFactory.Cylinder(0.5f, 0.16f, 20), At(Vector3.Zero, 1f, new Vector3(90, 0, 0)), "badge-round"));

    /// <summary>Spiky badge of a bad door, facing −z.</summary>
    public static Mesh BadgeSpiky => MeshFactory.Cached("badge-spiky", () =>
        MeshFactory.Extrude(new[] { MeshFactory.Outline.Star(9, 0.62f, 0.44f) }, 0.16f, "badge-spiky"));

    /// <summary>The plain frame of element, weapon and transformation doors.</summary>
    public static Mesh FrameRound(float width, float height) => MeshFactory.Cached($"frame-round-{width}-{height}", () => MeshFactory.Combine(new[]
    {
        new MP(MeshFactory.UnitCylinder, At(new Vector3(-width / 2 - 0.12f, height / 2 + 0.1f, 0), new Vector3(0.3f, height + 0.2f, 0.3f))),
        new MP(MeshFactory.UnitCylinder, At(new Vector3(width / 2 + 0.12f, height / 2 + 0.1f, 0), new Vector3(0.3f, height + 0.2f, 0.3f))),
        new MP(MeshFactory.Box(new Vector3(width + 0.55f, 0.3f, 0.3f), 0.14f, 2), At(new Vector3(0, height + 0.2f, 0), 1f)),
    }, "frame-round"));

    // ---- element icons (xy plane, about 1 across) ----

    public static Mesh ElementIcon(DressElementEnum e) => e switch
    {
        DressElementEnum.Wind => MeshFactory.Cached("icon-wind", () => MeshFactory.Extrude(WindSwirl(), 0.16f, "icon-wind")),
        DressElementEnum.Thunder => MeshFactory.Cached("icon-thunder", () => MeshFactory.Extrude(new[] { Bolt() }, 0.16f, "icon-thunder")),
        DressElementEnum.Fire => MeshFactory.Cached("icon-fire", () => MeshFactory.Extrude(new[] { Flame() }, 0.16f, "icon-fire")),
        DressElementEnum.Ice => MeshFactory.Cached("icon-ice", () => MeshFactory.Extrude(Snowflake(), 0.16f, "icon-ice")),
        _ => MeshFactory.Symbol('o'),
    };

    /// <summary>
    /// Returns one closed outline for each gust, and ElementIcon extrudes the whole list into one
    /// mesh. An outline runs along the top edge, round the curl and back along the bottom edge.
    /// </summary>
    static List<List<Vector2>> WindSwirl()
    {
        // Three curved gusts of different lengths.
        var list = new List<List<Vector2>>();
        for (int k = 0; k < 3; k++)
        {
            // The gusts lie at y = 0.32, 0 and -0.32. The middle one is longer and starts further
            // left: it covers x from -0.6 to 0.35, the outer two from -0.45 to 0.25.
            float y = 0.32f - k * 0.32f, len = k == 1 ? 0.95f : 0.7f, off = k == 1 ? -0.1f : 0.05f;
            var top = new List<Vector2>();
            var bottom = new List<Vector2>();
            for (int i = 0; i <= 8; i++)
            {
                float t = i / 8f;
                float x = -0.5f + off + t * len;
                // Half a sine wave: 0 at both ends and 0.06 in the middle. Both edges get the same
                // bend, so the gust keeps its height of 0.12 along its length.
                float bend = MathF.Sin(t * MathF.PI) * 0.06f;
                top.Add(new Vector2(x, y + 0.06f + bend));
                bottom.Add(new Vector2(x, y - 0.06f + bend));
            }
            // a curl at the end
            var end = top[^1];
            // The angle falls from 54 to -90 degrees on a circle of radius 0.12 whose centre is
            // 0.12 below the end point. Counting starts at 1 because 90 degrees would repeat the
            // end point itself; the last curl point lies 0.24 straight below it.
            for (int i = 1; i <= 5; i++)
            {
                float a = MathF.PI / 2 - i * MathF.PI / 5;
                top.Add(end + new Vector2(MathF.Cos(a) * 0.12f, MathF.Sin(a) * 0.12f - 0.12f));
            }
            // The bottom edge was collected from left to right, but the outline has just arrived
            // at the right end. Without the reversal it would jump back to the left and cross
            // itself.
            bottom.Reverse();
            top.AddRange(bottom);
            list.Add(top);
        }
        return list;
    }

    /// <summary>
    /// One concave outline: from the top down the left side to the lowest point, then back up the
    /// right. The order matters, since the inner corners at x = -0.04 and 0.05 form the step of the
    /// zigzag.
    /// </summary>
    static List<Vector2> Bolt() => new()
    {
        new(0.12f, 0.55f), new(-0.32f, 0.02f), new(-0.04f, 0.02f), new(-0.16f, -0.55f), new(0.34f, 0.08f), new(0.05f, 0.08f),
    };

    static List<Vector2> Flame()
    {
        // A teardrop: the round bottom, then up both sides to a tip bent a little to the right.
        var pts = new List<Vector2>();
        // The circle of the round bottom has its centre at (0, -0.18), so its lowest point is at y
        // = -0.52.
        const float r = 0.34f, cy = -0.18f;
        for (int i = 0; i <= 10; i++)
        {
            // Step 0 gives (-0.34, -0.18), step 5 the lowest point and step 10 gives (0.34,
            // -0.18). Ending on the right lets the points after the loop carry on up that side.
            float a = MathF.PI + i / 10f * MathF.PI; // left, through the bottom, to the right
            pts.Add(new Vector2(MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        pts.Add(new Vector2(0.3f, 0.12f));
        pts.Add(new Vector2(0.16f, 0.36f));
        // The tip. The points after it go down the left side, and the edge from the last point to
        // the first closes the shape, so the first point is not repeated.
        pts.Add(new Vector2(0.08f, 0.62f));
        pts.Add(new Vector2(-0.1f, 0.38f));
        pts.Add(new Vector2(-0.28f, 0.14f));
        return pts;
    }

    static List<List<Vector2>> Snowflake()
    {
        var list = new List<List<Vector2>>();
        // Each bar passes through the centre and makes two arms, so turns of 0, 60 and 120 degrees
        // give six. A fourth turn, to 180 degrees, would only cover the first bar again.
        for (int k = 0; k < 3; k++)
            list.Add(MeshFactory.Outline.Rotate(MeshFactory.Outline.Rect(1.05f, 0.12f), k * MathF.PI / 3));
        // The hub covers the crossing of the bars. It is an outline of its own in the list and is
        // not merged with them.
        list.Add(MeshFactory.Outline.Circle(0.16f, 12));
        return list;
    }

    // ---- pads, strips, springs, keys ----

    public static Mesh PadPlate => MeshFactory.Cached("pad-plate", () => MeshFactory.Box(new Vector3(2.2f, 0.12f, 2.2f), 0.05f, 1, "pad-plate"));
    /// <summary>
    /// Reaches 0.15 past PadPlate on each side (2.5 against 2.2), so a rim shows when both have the
    /// same centre.
    /// </summary>
    public static Mesh PadBaseMesh => MeshFactory.Cached("pad-base", () => MeshFactory.Box(new Vector3(2.5f, 0.08f, 2.5f), 0.03f, 1, "pad-base"));

    /// <summary>A chevron arrow lying flat, pointing along +z.</summary>
    public static Mesh FlatArrow => MeshFactory.Cached("flat-arrow", () =>
        MeshFactory.Transformed(MeshFactory.Extrude(new[] { Chevron() }, 0.06f), At(Vector3.Zero, 1f, new Vector3(90, 0, 0)), "flat-arrow"));

    /// <summary>
    /// Points along +y; FlatArrow's turn of 90 degrees about x lays it down towards +z. The upper
    /// three points are the lower three raised by 0.3 and listed backwards, which keeps both arms
    /// equally thick.
    /// </summary>
    static List<Vector2> Chevron() => new() { new(-0.5f, -0.2f), new(0, 0.3f), new(0.5f, -0.2f), new(0.5f, 0.1f), new(0, 0.6f), new(-0.5f, 0.1f) };

    public static Mesh StripMesh => MeshFactory.Cached("speed-strip", () => MeshFactory.Box(new Vector3(3f, 0.06f, 8f), 0.02f, 1, "speed-strip"));

    /// <summary>
    /// Three separate rings, 0.18 apart, make the coil, the middle one slightly narrower. Their y
    /// scale stays 1, so widening a ring does not make its tube taller.
    /// </summary>
    public static Mesh SpringCoil => MeshFactory.Cached("spring-coil", () => MeshFactory.Combine(new[]
    {
        new MP(MeshFactory.Torus(0.5f, 0.07f, 18, 6), At(new Vector3(0, 0.12f, 0), new Vector3(1.4f, 1f, 1.4f))),
        new MP(MeshFactory.Torus(0.5f, 0.07f, 18, 6), At(new Vector3(0, 0.3f, 0), new Vector3(1.3f, 1f, 1.3f))),
        new MP(MeshFactory.Torus(0.5f, 0.07f, 18, 6), At(new Vector3(0, 0.48f, 0), new Vector3(1.4f, 1f, 1.4f))),
    }, "spring-coil"));

    public static Mesh SpringTopMesh => MeshFactory.Cached("spring-top", () => MeshFactory.Cylinder(0.5f, 0.16f, 20, "spring-top"));
    public static Mesh SpringBaseMesh => MeshFactory.Cached("spring-base", () => MeshFactory.Cylinder(0.5f, 0.12f, 20, "spring-base", 0.45f));

    /// <summary>A chest key standing in the xy plane: ring bow, shaft and two teeth, with a gem.</summary>
    public static Mesh KeyMesh => MeshFactory.Cached("chest-key", () => MeshFactory.Combine(new[]
    {
        new MP(MeshFactory.Torus(0.5f, 0.12f, 18, 6), At(new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.7f, 0.7f), new Vector3(90, 0, 0)), Color.Hex(0xFFC62E)),
        new MP(MeshFactory.UnitCylinder, At(new Vector3(0, -0.15f, 0), new Vector3(0.14f, 0.9f, 0.14f)), Color.Hex(0xFFC62E)),
        new MP(MeshFactory.UnitCube, At(new Vector3(0.14f, -0.45f, 0), new Vector3(0.2f, 0.1f, 0.1f)), Color.Hex(0xF2A900)),
        new MP(MeshFactory.UnitCube, At(new Vector3(0.12f, -0.28f, 0), new Vector3(0.16f, 0.08f, 0.1f)), Color.Hex(0xF2A900)),
        new MP(MeshFactory.UnitGem, At(new Vector3(0, 0.45f, 0), 0.18f, new Vector3(90, 0, 0)), Color.Hex(0x3DD6F5)),
    }, "chest-key"));
}
