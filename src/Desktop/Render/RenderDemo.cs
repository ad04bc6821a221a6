/*
 * Builds a fixed 3D scene with an interface over it, then draws both in a window to time the
 * frames and save a screenshot. Run opens the window, has BuildDemoScene fill a new runtime, and
 * loops: tick, draw the scene, draw the interface, record timings. BuildDemoScene finishes by
 * calling BuildDemoCanvas, and both work through small helpers that return the new object or
 * component for further setup. Three nested behaviours move things on each tick. Constants, fixed
 * seeds and a fixed time step keep runs comparable. The window has to outlive the renderer, whose
 * meshes and shaders live on the GPU.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using EColor = Quorvel.Engine.Rendering.Color;
using EImage = Quorvel.Engine.UI.Image;
using Material = Quorvel.Engine.Rendering.Material;
using Mesh = Quorvel.Engine.Rendering.Mesh;
using Transform = Quorvel.Engine.Core.Transform;

namespace Quorvel.Desktop.Render;

/// <summary>
/// A fixed scene that shows what the renderers can do (lane, doors, crowd, coins, labels and an
/// interface with every sprite), for looking at the drawing and timing it: <c>--render-demo FILE</c>.
/// </summary>
public static class RenderDemo
{
    /// <summary>
    /// Turns its object about the Y axis by speed times frame time, so the rate does not depend on
    /// the frame rate. At 120 degrees per second, a step of 1/60 s turns it 2 degrees.
    /// </summary>
    sealed class Spin : Behaviour
    {
        public float DegreesPerSecond = 120f;
        protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0), true);
    }

    /// <summary>
    /// Hops its object above a remembered rest position. Each update writes the position afresh
    /// from that rest point, so rounding errors do not build up, but a position set by other code
    /// after Start is overwritten.
    /// </summary>
    sealed class Bob : Behaviour
    {
        /// <summary>
        /// Phase is in radians and shifts the hop in time; Height is the peak rise in local units.
        /// The absolute sine repeats every pi, so Speed 9 gives about 2.9 hops a second (9 / 3.14).
        /// </summary>
        public float Phase, Height = 0.12f, Speed = 9f;
        Vector3 home;
        /// <summary>
        /// The rest position is read here, so the object must already be in place when Start runs;
        /// Obj sets the position before a caller can add this behaviour.
        /// </summary>
        protected override void Start() => home = Transform.LocalPosition;
        protected override void Update() =>
            Transform.LocalPosition = home + new Vector3(0, MathF.Abs(MathF.Sin(Time.GameTime * Speed + Phase)) * Height, 0);
    }

    /// <summary>
    /// Slides a texture by changing the material itself, so everything drawn with that material
    /// moves together. The object carrying this behaviour needs no mesh.
    /// </summary>
    sealed class Scroll : Behaviour
    {
        /// <summary>
        /// Set by the creator after the component is added; while it is null, Update does nothing.
        /// </summary>
        public Material? Material;
        protected override void Update()
        {
            if (Material != null) Material.TextureOffset += new Vector2(0, -2f * Time.DeltaTime);
        }
    }

    /// <summary>
    /// Creates an object with a mesh renderer. The position and scale are local, so with a parent
    /// they are relative to it. A null scale leaves the object's own default in place.
    /// </summary>
    static SceneObject Obj(string name, Vector3 pos, Mesh mesh, Material mat, Vector3? scale = null, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        if (scale.HasValue) o.Transform.LocalScale = scale.Value;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh; r.Material = mat;
        return o;
    }

    /// <summary>
    /// Adds a text label to an existing object. SceneRenderer draws a billboard label in front of
    /// the whole scene, while one with billboard false lies in the object's plane and can be hidden
    /// by nearer things. A null colour keeps the component's default.
    /// </summary>
    static TextLabel Label(SceneObject o, string text, float size, bool billboard = true, EColor? color = null)
    {
        var l = o.AddComponent<TextLabel>();
        l.Text = text; l.Size = size; l.Billboard = billboard;
        if (color.HasValue) l.Color = color.Value;
        return l;
    }

    /// <summary>Builds the demo scene and interface into <paramref name="rt"/>.</summary>
    public static void BuildDemoScene(Runtime rt)
    {
        // The objects below are created without being handed a runtime, so this one has to be
        // current before the first of them is made.
        rt.MakeCurrent();
        var lane = new Material(new EColor(0.95f, 0.92f, 0.86f), "lane");
        // Only the lane lines use this material, so the Scroller below can shift its offset
        // without moving the kerbs, which have the same texture but their own material.
        var laneLines = new Material(new EColor(0.86f, 0.84f, 0.8f), "lane-lines") { Texture = "stripes" };
        var kerb = new Material(new EColor(0.95f, 0.3f, 0.35f), "kerb") { Texture = "stripes" };
        var water = new Material(new EColor(0.22f, 0.62f, 0.95f), "water");
        var grass = new Material(new EColor(0.45f, 0.8f, 0.35f), "grass");
        var blue = new Material(new EColor(0.2f, 0.5f, 1f), "player");
        var gold = new Material(new EColor(1f, 0.78f, 0.15f), "coin") { Emission = new EColor(0.18f, 0.12f, 0.0f) };
        var red = new Material(new EColor(0.95f, 0.25f, 0.25f), "enemy");
        // With alpha below 1, the door panels go through the renderer's late pass: sorted far to
        // near, blended, and without writing depth.
        var goodDoor = new Material(new EColor(0.15f, 0.8f, 0.75f, 0.55f), "good-door");
        var badDoor = new Material(new EColor(0.95f, 0.25f, 0.3f, 0.55f), "bad-door");
        var white = new Material(EColor.White, "white");
        var sign = new Material(EColor.White, "sign") { Emission = new EColor(0.3f, 0.3f, 0.3f) };
        var shadow = new Material(new EColor(0.05f, 0.1f, 0.25f, 0.35f), "blob-shadow") { Unlit = true };
        var post = new Material(new EColor(0.97f, 0.97f, 1f), "post");
        var orange = new Material(new EColor(1f, 0.55f, 0.15f), "fire");
        var violet = new Material(new EColor(0.6f, 0.35f, 0.95f), "thunder");
        var hazard = new Material(new EColor(1f, 0.82f, 0.1f), "hazard") { Texture = "hazard" };

        // lane over water, with kerbs and grass banks
        Obj("Water", new Vector3(0, -1.2f, 80), MeshFactory.UnitPlane, water, new Vector3(400, 1, 400));
        // The centre lies half the 0.5 thickness below zero, which puts the top surface at y = 0.
        // Heights of things standing on the lane are measured from there.
        Obj("Lane", new Vector3(0, -0.25f, 80), MeshFactory.UnitCube, lane, new Vector3(8, 0.5f, 200));
        // Raised slightly so that it does not share a plane with the lane's top and flicker
        // against it. The blob shadows lie higher still, at 0.02.
        Obj("LaneLines", new Vector3(0, 0.005f, 80), MeshFactory.UnitPlane, laneLines, new Vector3(0.25f, 1, 200));
        // The kerb spans 3.975 to 4.425 from the middle and the lane ends at 4, so the small
        // overlap leaves no gap between them.
        Obj("KerbL", new Vector3(-4.2f, -0.1f, 80), MeshFactory.RoundedCube, kerb, new Vector3(0.45f, 0.6f, 200));
        Obj("KerbR", new Vector3(4.2f, -0.1f, 80), MeshFactory.RoundedCube, kerb, new Vector3(0.45f, 0.6f, 200));
        Obj("BankL", new Vector3(-14, -0.9f, 80), MeshFactory.UnitCube, grass, new Vector3(12, 0.6f, 200));
        Obj("BankR", new Vector3(14, -0.9f, 80), MeshFactory.UnitCube, grass, new Vector3(12, 0.6f, 200));
        var scroll = new SceneObject("Scroller").AddComponent<Scroll>();
        scroll.Material = laneLines;

        // trees and rocks along the banks
        var trunk = new Material(new EColor(0.6f, 0.4f, 0.25f), "trunk");
        var leaves = new Material(new EColor(0.3f, 0.72f, 0.3f), "leaves");
        var rock = new Material(new EColor(0.7f, 0.72f, 0.78f), "rock");
        // Trees alternate sides and step 9 units along the lane, with i % 3 varying their distance
        // from it. For i = 4 the side is left, x is -10 and z is 42, with the rock at z = 46.
        // Trunks are centred at 0.2 and 1.6 tall, so they start at -0.6, the top of the bank.
        for (int i = 0; i < 12; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            float z = 6 + i * 9;
            Obj("Trunk", new Vector3(side * (9 + (i % 3)), 0.2f, z), MeshFactory.UnitCylinder, trunk, new Vector3(0.5f, 1.6f, 0.5f));
            Obj("Crown", new Vector3(side * (9 + (i % 3)), 1.8f, z), MeshFactory.UnitCone, leaves, new Vector3(2.4f, 2.8f, 2.4f));
            Obj("Rock", new Vector3(side * 6.4f, -0.5f, z + 4), MeshFactory.LowSphere, rock, new Vector3(1.4f, 0.9f, 1.2f));
        }

        // the runner and a crowd of 30 followers
        var player = Obj("Player", new Vector3(0, 1f, 2f), MeshFactory.UnitCapsule, blue, new Vector3(0.9f, 0.9f, 0.9f));
        // The count is the runner plus the 30 followers below, typed by hand, so change it with
        // the loop. It sits on its own object because a label's size follows its transform's
        // scale, and the runner is scaled to 0.9.
        Label(new SceneObject("HeadPoint"), "31", 0.9f).Transform.Position = new Vector3(0, 2.2f, 2f);
        // The fixed seed gives each follower the same hop phase on every run.
        var rnd = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            // Places the crowd on a sunflower spiral: 2.4 radians is close to the golden angle,
            // and a radius growing with the square root of i keeps the spacing fairly even. The
            // radius runs from 0.7 at i = 0 to about 2.6 at i = 29.
            float a = i * 2.4f, rr = 0.7f + 0.22f * MathF.Sqrt(i) * 1.6f;
            // The spiral is flattened a little along z and centred at z = 0.8, which is 1.2 behind
            // the runner.
            var pos = new Vector3(MathF.Cos(a) * rr * 0.9f, 0.62f, 2f - 0.6f + MathF.Sin(a) * rr * 0.8f - 0.6f);
            var f = Obj("Follower", pos, MeshFactory.UnitCapsule, blue, new Vector3(0.55f));
            f.AddComponent<Bob>().Phase = (float)rnd.NextDouble() * 6;
            // The shadow is a separate object rather than a child, so it stays on the ground while
            // the follower hops.
            Obj("Shadow", new Vector3(pos.X, 0.02f, pos.Z), MeshFactory.ShadowDisc, shadow, new Vector3(0.9f, 1, 0.9f));
        }
        Obj("Shadow", new Vector3(0, 0.02f, 2f), MeshFactory.ShadowDisc, shadow, new Vector3(1.4f, 1, 1.4f));
        _ = player;

        // 60 coins in three rows, spinning
        for (int i = 0; i < 60; i++)
        {
            // The remainder picks the row across the lane and the integer quotient the step along
            // it. Coin 7 is in row 1, step 2, so it lies at x = 0, z = 16.4; the last, 59, is at z
            // = 53.8.
            int row = i % 3;
            var c = Obj("Coin", new Vector3(-2.5f + row * 2.5f, 0.9f, 12 + (i / 3) * 2.2f), MeshFactory.Coin, gold, new Vector3(0.9f));
            // Each coin starts 17 degrees further round than the one before. They all spin at the
            // same speed, so the offset lasts and shows as a wave.
            c.Transform.Rotate(new Vector3(0, i * 17, 0));
            c.AddComponent<Spin>();
        }

        // a pair of doors: good on the left, bad on the right
        for (int side = -1; side <= 1; side += 2)
        {
            var mat = side < 0 ? goodDoor : badDoor;
            var door = new SceneObject(side < 0 ? "GoodDoor" : "BadDoor");
            // The door object has no mesh; it is the origin for its parts. Panels 3.8 wide centred
            // at x = -2 and 2 reach 3.9 from the middle, just inside the lane's edge at 4.
            door.Transform.LocalPosition = new Vector3(side * 2f, 0, 22);
            Obj("Panel", new Vector3(0, 1.6f, 0), MeshFactory.UnitCube, mat, new Vector3(3.8f, 3.2f, 0.15f), door.Transform);
            Obj("PostL", new Vector3(-1.95f, 1.75f, 0), MeshFactory.RoundedCube, post, new Vector3(0.28f, 3.5f, 0.28f), door.Transform);
            Obj("PostR", new Vector3(1.95f, 1.75f, 0), MeshFactory.RoundedCube, post, new Vector3(0.28f, 3.5f, 0.28f), door.Transform);
            Obj("Top", new Vector3(0, 3.45f, 0), MeshFactory.RoundedCube, post, new Vector3(4.2f, 0.3f, 0.3f), door.Transform);
            // Negative z is the side facing the camera. The panel's face is at -0.075, so the
            // symbol at -0.2 and the number at -0.25 stand in front of it.
            var sym = Obj("Symbol", new Vector3(-0.8f, 1.7f, -0.2f), MeshFactory.Symbol(side < 0 ? '+' : '-'), sign, new Vector3(0.9f), door.Transform);
            var num = new SceneObject("Number", door.Transform);
            num.Transform.LocalPosition = new Vector3(0.5f, 1.7f, -0.25f);
            // From the demo camera this number is about 29.7 units deep, just inside
            // SceneMath.LabelFarStart (30), so it draws at full opacity. Moving the doors further
            // away or the camera back makes it fade.
            Label(num, side < 0 ? "20" : "10", 1.3f, billboard: false);
            _ = sym;
        }
        // a second pair further on: X and ÷
        for (int side = -1; side <= 1; side += 2)
        {
            var door = new SceneObject("Door2");
            door.Transform.LocalPosition = new Vector3(side * 2f, 0, 46);
            Obj("Panel", new Vector3(0, 1.6f, 0), MeshFactory.UnitCube, side < 0 ? goodDoor : badDoor, new Vector3(3.8f, 3.2f, 0.15f), door.Transform);
            Obj("Symbol", new Vector3(-0.8f, 1.7f, -0.2f), MeshFactory.Symbol(side < 0 ? 'X' : '÷'), sign, new Vector3(0.9f), door.Transform);
            var num = new SceneObject("Number", door.Transform);
            num.Transform.LocalPosition = new Vector3(0.5f, 1.7f, -0.25f);
            Label(num, side < 0 ? "2" : "3", 1.3f, billboard: false);
        }

        // obstacles and an enemy block
        Obj("Spinner", new Vector3(0, 0.5f, 34), MeshFactory.Box(new Vector3(6, 0.5f, 0.5f), 0.15f), hazard).AddComponent<Spin>().DegreesPerSecond = 60;
        Obj("FireBall", new Vector3(-2.5f, 0.8f, 38), MeshFactory.UnitSphere, orange, new Vector3(1.2f));
        Obj("ThunderBall", new Vector3(2.5f, 0.8f, 38), MeshFactory.LowSphere, violet, new Vector3(1.2f));
        Obj("Gem", new Vector3(0, 1.2f, 40), MeshFactory.UnitGem, new Material(new EColor(0.3f, 0.85f, 1f), "gem"), new Vector3(1f)).AddComponent<Spin>();
        // Four columns by three rows: enemy 6 is in column 2, row 1, at x = 0.5, z = 55.1. Using
        // the index as the phase keeps neighbours out of step without random numbers.
        for (int i = 0; i < 12; i++)
        {
            var e = Obj("Enemy", new Vector3(-1.5f + (i % 4), 0.62f, 54 + (i / 4) * 1.1f), MeshFactory.UnitCapsule, red, new Vector3(0.55f));
            e.AddComponent<Bob>().Phase = i;
        }
        Label(new SceneObject("EnemyCount"), "12", 0.9f).Transform.Position = new Vector3(0, 2f, 55f);
        Obj("Torus", new Vector3(0, 2.5f, 60), MeshFactory.Torus(1.2f, 0.25f), gold).Transform.Rotate(new Vector3(90, 0, 0));

        // camera behind and above, looking down about 35 degrees
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 9.5f, -9f);
        cam.Transform.EulerAngles = new Vector3(35, 0, 0);
        cam.FieldOfView = 60;

        BuildDemoCanvas();
    }

    /// <summary>
    /// Creates an interface object placed relative to its parent. The anchor is a fraction of the
    /// parent's size and the position an offset from it, with y running down: items at the top use
    /// anchor y 0 and positive offsets, those at the bottom anchor y 1 and negative ones.
    /// </summary>
    static SceneObject UiObj(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, pos, size);
        return o;
    }

    /// <summary>
    /// Returns the image so that callers can add what the parameters do not cover, such as fill,
    /// gradient, outline and corner radius.
    /// </summary>
    static EImage Img(SceneObject o, EColor c, string sprite = "", bool shadow = false)
    {
        var i = o.AddComponent<EImage>();
        i.Color = c; i.Sprite = sprite; i.Shadow = shadow;
        return i;
    }

    /// <summary>
    /// A null colour keeps the component's default, so only text that needs its own colour passes
    /// one.
    /// </summary>
    static Text Txt(SceneObject o, string s, float size, EColor? c = null, TextAlign align = TextAlign.Center)
    {
        var t = o.AddComponent<Text>();
        t.Value = s; t.FontSize = size; t.Align = align;
        if (c.HasValue) t.Color = c.Value;
        return t;
    }

    /// <summary>
    /// Offsets and sizes are in canvas units, not window pixels: the title alone is 960 wide, while
    /// Run opens a window 540 pixels wide.
    /// </summary>
    static void BuildDemoCanvas()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        var t = root.Transform;

        // top bar: level progress and gold
        var bar = UiObj("Progress", t, new(0.5f, 0), new(0, 130), new(560, 44));
        Img(bar, new EColor(0.12f, 0.16f, 0.32f, 0.55f), "bar");
        // Centred in the 560 by 44 bar, this leaves a border of 6 on every side.
        var fill = UiObj("Fill", bar.Transform, new(0.5f, 0.5f), Vector2.Zero, new(548, 32));
        var fi = Img(fill, new EColor(0.35f, 0.88f, 0.4f), "bar");
        fi.Fill = FillMethod.Horizontal; fi.FillAmount = 0.62f; fi.Gloss = true;
        fi.GradientBottom = new EColor(0.2f, 0.7f, 0.3f);
        Txt(UiObj("LevelLeft", t, new(0.5f, 0), new(-340, 130), new(110, 80)), "7", 64);
        Txt(UiObj("LevelRight", t, new(0.5f, 0), new(340, 130), new(110, 80)), "8", 64);
        Txt(UiObj("LevelName", t, new(0.5f, 0), new(0, 200), new(600, 70)), "LEVEL 7", 56);

        var goldPanel = UiObj("GoldPanel", t, new(1, 0), new(-170, 280), new(280, 84));
        var gp = Img(goldPanel, new EColor(0.1f, 0.12f, 0.25f, 0.45f));
        // Half the panel's height of 84, which rounds the ends into semicircles; a new height
        // needs a new radius.
        gp.CornerRadius = 42;
        Img(UiObj("CoinIcon", goldPanel.Transform, new(0, 0.5f), new(40, 0), new(92, 92)), EColor.White, "coin", shadow: true);
        Txt(UiObj("GoldText", goldPanel.Transform, new(0.5f, 0.5f), new(24, 0), new(180, 70)), "1250", 58, align: TextAlign.Right);

        var gemPanel = UiObj("GemPanel", t, new(0, 0), new(170, 280), new(280, 84));
        Img(gemPanel, new EColor(0.1f, 0.12f, 0.25f, 0.45f)).CornerRadius = 42;
        Img(UiObj("GemIcon", gemPanel.Transform, new(0, 0.5f), new(40, 0), new(84, 84)), EColor.White, "gem", shadow: true);
        Txt(UiObj("GemText", gemPanel.Transform, new(0.5f, 0.5f), new(24, 0), new(180, 70)), "86", 58, align: TextAlign.Right);

        // headline in English and Russian
        var head = Txt(UiObj("Title", t, new(0.5f, 0.5f), new(0, -360), new(960, 260)), "Tap to run!\nНажми, чтобы бежать!", 84,
            new EColor(1f, 0.95f, 0.4f));
        head.OutlineWidth = 8;
        Img(UiObj("Hand", t, new(0.5f, 0.5f), new(120, -140), new(150, 150)), EColor.White, "hand", shadow: true);

        // icon row
        string[] icons = { "star", "key", "lock", "chest", "gear", "check", "cross", "ring", "circle", "arrow" };
        for (int i = 0; i < icons.Length; i++)
        {
            var o = UiObj("Icon_" + icons[i], t, new(0.5f, 0.5f), new(-440 + (i % 5) * 220, 60 + (i / 5) * 190), new(130, 130));
            var col = icons[i] is "ring" ? new EColor(0.3f, 0.8f, 1f) : icons[i] is "circle" ? new EColor(1f, 0.45f, 0.6f) : icons[i] is "arrow" ? new EColor(1f, 0.8f, 0.2f) : EColor.White;
            var im = Img(o, col, icons[i], shadow: true);
            if (icons[i] == "ring") { im.Fill = FillMethod.Radial; im.FillAmount = 0.7f; }
        }

        // buttons
        var play = UiObj("StartBtn", t, new(0.5f, 1), new(0, -330), new(640, 170));
        var pi = Img(play, new EColor(0.33f, 0.85f, 0.35f), shadow: true);
        pi.CornerRadius = 60; pi.Gloss = true; pi.GradientBottom = new EColor(0.18f, 0.65f, 0.25f);
        pi.OutlineColor = new EColor(0.1f, 0.38f, 0.14f); pi.OutlineWidth = 6;
        play.AddComponent<Button>();
        Txt(UiObj("StartText", play.Transform, new(0.5f, 0.5f), Vector2.Zero, new(560, 140)), "PLAY", 92);

        var shop = UiObj("ShopBtn", t, new(0.5f, 1), new(-250, -130), new(380, 140));
        var si = Img(shop, new EColor(1f, 0.62f, 0.18f), shadow: true);
        si.CornerRadius = 48; si.Gloss = true; si.GradientBottom = new EColor(0.95f, 0.42f, 0.1f);
        Txt(UiObj("ShopText", shop.Transform, new(0.5f, 0.5f), new(0, 0), new(340, 110)), "МАГАЗИН", 64);

        var skill = UiObj("SkillBtn", t, new(0.5f, 1), new(250, -130), new(380, 140));
        var ki = Img(skill, new EColor(0.3f, 0.55f, 1f), shadow: true);
        ki.CornerRadius = 48; ki.Gloss = true; ki.GradientBottom = new EColor(0.2f, 0.35f, 0.9f);
        Img(UiObj("SkillCoin", skill.Transform, new(0, 0.5f), new(70, 0), new(70, 70)), EColor.White, "coin");
        Txt(UiObj("SkillText", skill.Transform, new(0.5f, 0.5f), new(40, 0), new(240, 100)), "Strength 350", 54);

        // A radius of half the 110 side makes a disc. The gear is a sibling and not a child, so
        // both must keep the same anchor and offset to stay centred.
        Img(UiObj("Settings", t, new(1, 0), new(-90, 420), new(110, 110)), new EColor(0.1f, 0.12f, 0.25f, 0.45f)).CornerRadius = 55;
        Img(UiObj("SettingsIcon", t, new(1, 0), new(-90, 420), new(86, 86)), EColor.White, "gear");
    }

    /// <summary>
    /// Opens a 540 × 960 window, runs the demo for <paramref name="frames"/> frames of 1/60 s, prints
    /// frame times and saves the last frame to <paramref name="screenshotPath"/>.
    /// </summary>
    public static void Run(string screenshotPath, int frames)
    {
        // Zero or negative requests still run, and with two frames the first can be dropped as
        // warm-up while the second is measured.
        frames = Math.Max(2, frames);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // no multisampling: it costs a lot on a software renderer, and the interface smooths its own edges
        Raylib.InitWindow(540, 960, "Quorvel render demo");
        var fonts = new FontManager();
        // Declared outside the try block and nullable, because the finally block also runs when
        // loading fonts or building the scene throws before the renderer exists.
        SceneRenderer? scene = null;
        try
        {
            fonts.Load();
            Console.WriteLine(fonts.IsSystemFont ? $"font: {fonts.FontPath}" : "font: built-in (no system font found)");
            using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
            rt.Input.ScreenWidth = Raylib.GetScreenWidth();
            rt.Input.ScreenHeight = Raylib.GetScreenHeight();
            BuildDemoScene(rt);
            // Shaders and meshes are uploaded during the first Draw, not here, so the first frames
            // cost more than later ones.
            scene = new SceneRenderer(fonts);
            var ui = new UiRenderer(fonts);
            var total = new List<double>(frames);
            var drawOnly = new List<double>(frames);
            var sceneMs = new List<double>(frames);
            var gatherMs = new List<double>(frames);
            var submitMs = new List<double>(frames);
            var sw = new Stopwatch();
            var sw2 = new Stopwatch();
            // If the window is closed early, the last frame is never reached: no screenshot is
            // saved, and the report covers the frames that did run.
            for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
            {
                sw.Restart();
                rt.Input.ScreenWidth = Raylib.GetScreenWidth();
                rt.Input.ScreenHeight = Raylib.GetScreenHeight();
                // The step is fixed whatever the real frame time, so a given frame number shows
                // the same moment on a slow or a fast machine.
                rt.Tick(1f / 60f);
                Raylib.BeginDrawing();
                sw2.Restart();
                scene.Draw(rt);
                sceneMs.Add(sw2.Elapsed.TotalMilliseconds);
                // Read straight after Draw, because the next frame overwrites them.
                gatherMs.Add(scene.LastGatherMs); submitMs.Add(scene.LastSubmitMs);
                ui.Draw(rt);
                // The stopwatch has kept running since before the scene was drawn, so this figure
                // includes both scene and interface.
                drawOnly.Add(sw2.Elapsed.TotalMilliseconds);
                bool last = i == frames - 1;
                Raylib_cs.Image shot = default;
                if (last)
                {
                    // Raylib queues 2D drawing. Without this flush, the queued part of the
                    // interface could be missing from the captured image. The capture comes before
                    // EndDrawing, which swaps the buffers.
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
                // Taken before the image is written, so disk time is not counted, though the last
                // frame does include reading the screen back.
                total.Add(sw.Elapsed.TotalMilliseconds);
                if (last)
                {
                    var full = Path.GetFullPath(screenshotPath);
                    var dir = Path.GetDirectoryName(full);
                    // Raylib's export does not create folders, so the target folder is made first;
                    // nothing happens if it already exists.
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    bool ok = Raylib.ExportImage(shot, full);
                    // The pixels are in unmanaged memory, which the garbage collector does not
                    // free.
                    Raylib.UnloadImage(shot);
                    Console.WriteLine(ok ? $"screenshot: {full}" : $"screenshot failed: {full}");
                }
            }
            // Drops the warm-up: the first ten frames, or half of a short run. Of 300 frames 290
            // are kept, of 6 only 3.
            var warm = total.Skip(Math.Min(10, total.Count / 2)).ToList();
            var warmDraw = drawOnly.Skip(Math.Min(10, drawOnly.Count / 2)).ToList();
            // The scene, gather and submit figures skip a flat ten frames, so they print 0.00 for
            // runs of ten frames or fewer.
            Console.WriteLine($"frames: {total.Count}, median frame {Median(warm):F2} ms, p95 {Percentile(warm, 0.95):F2} ms, " +
                $"drawing issued in {Median(warmDraw):F2} ms (scene {Median(sceneMs.Skip(10).ToList()):F2} ms: gather {Median(gatherMs.Skip(10).ToList()):F2}, submit {Median(submitMs.Skip(10).ToList()):F2})");
            // These counters describe the last frame drawn, not a total or an average.
            Console.WriteLine($"scene: {scene.LastDrawCalls} draw calls, {scene.LastInstances} instances, {scene.LastCulled} culled; ui: {ui.LastGraphics} graphics; " +
                $"{fonts.Cache.Count} cached texts, {fonts.Cache.Renders} rendered");
        }
        finally
        {
            // GPU resources have to be released while the graphics context still exists, so
            // closing the window comes last. The runtime is already disposed by now, since its
            // using scope ends with the try block.
            scene?.Dispose();
            fonts.Unload();
            Raylib.CloseWindow();
        }
    }

    static double Median(List<double> v) => Percentile(v, 0.5);

    /// <summary>
    /// Takes the nearest rank from a sorted copy, without interpolating and without reordering the
    /// caller's list. For 290 samples and q = 0.95, 0.95 * 289 = 274.55 rounds to index 275.
    /// </summary>
    static double Percentile(List<double> v, double q)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        // Math.Round sends halves to the even number, so the median of two values is the lower one
        // (0.5 becomes 0) and of four the third smallest (1.5 becomes 2).
        return s[Math.Clamp((int)Math.Round(q * (s.Count - 1)), 0, s.Count - 1)];
    }
}
