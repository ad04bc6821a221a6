using System.Numerics;

namespace Quorvel.Game.Flow;

/// <summary>What "Game" shows before a level is built from data: the level number and a start area to tap.</summary>
public static class PlaceholderLevel
{
    public static void Build(Runtime rt)
    {
        var camObj = new SceneObject("Main Camera");
        camObj.AddComponent<Camera>().FieldOfView = 60;
        camObj.Transform.Position = new Vector3(0, 9, -10);
        camObj.Transform.LookAt(new Vector3(0, 0, 6));
        var lane = new SceneObject("Lane");
        // Half the thickness below zero, so the walking surface lies at y 0; the 100 units of
        // length run from z -10, under the camera, to 90.
        lane.Transform.Position = new Vector3(0, -0.25f, 40);
        lane.Transform.LocalScale = new Vector3(8, 0.5f, 100);
        var r = lane.AddComponent<MeshRenderer>();
        r.Mesh = SimpleMeshes.Cube;
        r.Material = new Material(Color.Hex(0xF4F1EA), "lane");

        var canvas = UiFactory.Canvas("GameCanvas", 0);
        int level = GameDataManager.Instance.LevelIndex;
        UiFactory.Label("LevelText", canvas.Transform, "LEVEL " + level, 110, new Vector2(0.5f, 0.08f), Vector2.Zero, new Vector2(900, 160));
        var start = UiFactory.Node("StartImg", canvas.Transform);
        UiFactory.RectOf(start).Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(1080, 700));
        var startImg = start.AddComponent<Image>();
        // Clear, so the area shows only its hint. The hint is a child and disappears with it,
        // while the level label hangs on the canvas and stays.
        startImg.Color = Color.Clear;
        UiFactory.Label("StartHint", start.Transform, "TAP TO START", 80, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 120));
        start.AddComponent<PlaceholderStart>();
    }
}

/// <summary>Tapping the start area of the placeholder level hides the hint (the runner takes this over).</summary>
public sealed class PlaceholderStart : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent e)
    {
        // The touch is announced before the game start, and the area is switched off only after
        // both.
        EventManager.Instance.Notify(MessageSystemEvents.UI.OnFirstTouchDown);
        EventManager.Instance.Notify(MessageSystemEvents.Game.GameStart);
        SceneObject.SetActive(false);
    }
}

/// <summary>Shared meshes until the mesh factory provides the full set.</summary>
public static class SimpleMeshes
{
    static Mesh? cube;
    /// <summary>
    /// Built on first use and then shared, so altering the returned mesh alters it for every user.
    /// </summary>
    public static Mesh Cube => cube ??= BuildCube();

    static Mesh BuildCube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<ushort>();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in normals)
        {
            // Picks an axis at right angles to the normal; a parallel one would make the cross
            // product zero and flatten the face.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            ushort b = (ushort)v.Count;
            foreach (var (a, c) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                v.Add((normal + u * a + w * c) * 0.5f);
                n.Add(normal);
            }
            // Two triangles share the diagonal from corner 0 to 2 and wind the same way. Each face
            // has its own four vertices to keep its normal flat, 24 in all.
            idx.AddRange(new ushort[] { b, (ushort)(b + 2), (ushort)(b + 1), b, (ushort)(b + 3), (ushort)(b + 2) });
        }
        return new Mesh { Name = "cube", Vertices = v.ToArray(), Normals = n.ToArray(), Indices = idx.ToArray(), BoundsMin = new Vector3(-0.5f), BoundsMax = new Vector3(0.5f) };
    }
}
