/*
 * Builds interface elements in code and hands back the component or object the caller goes on to
 * adjust. Node makes the bare child object; Image and Label place it and add a graphic, and the
 * buttons, bar, pill, icon, badge and counter are composed from those two. The composed builders
 * first take the settings of the builder they call and then override some, so a change to Image or
 * Label also reaches them, and the order of the assignments matters. The palette is the only
 * shared data, and it is read-only.
 */
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>The game's palette and builders for interface elements, so every screen looks of one piece.</summary>
public static class UiFactory
{
    public static readonly Color Blue = Color.Hex(0x2F80ED), BlueDark = Color.Hex(0x1B4F9C);
    public static readonly Color Green = Color.Hex(0x27AE60), GreenDark = Color.Hex(0x1B7A43);
    public static readonly Color Orange = Color.Hex(0xF2994A), Red = Color.Hex(0xEB5757), RedDark = Color.Hex(0xA33A3A);
    public static readonly Color Gold = Color.Hex(0xF2C94C), Purple = Color.Hex(0x9B51E0);
    public static readonly Color Panel = Color.Hex(0xFFFFFF, 0.96f), PanelDark = Color.Hex(0x1E2A44, 0.92f);
    public static readonly Color Ink = Color.Hex(0x1E2A44), Shade = Color.Hex(0x000000, 0.55f);

    /// <summary>
    /// Makes a root without a parent, so callers hang their elements under the returned object's
    /// Transform, as ToastCanvas.Ensure does.
    /// </summary>
    public static SceneObject Canvas(string name, int sortOrder)
    {
        var o = new SceneObject(name) { Layer = 5 };
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>
    /// The new rectangle is neither placed nor stretched here; the caller must do one of the two.
    /// </summary>
    public static SceneObject Node(string name, Transform parent)
    {
        var o = new SceneObject(name, parent) { Layer = 5 };
        o.AddComponent<RectTransform>();
        return o;
    }

    /// <summary>
    /// Expects an object that already has a RectTransform, as those from Canvas and Node do. The
    /// "!" only quiets the compiler: without the component the result is null and the caller fails
    /// on using it.
    /// </summary>
    public static RectTransform RectOf(SceneObject o) => o.GetComponent<RectTransform>()!;

    /// <summary>
    /// The position is the offset of the element's centre from the anchor point, with y growing
    /// downwards: DrawFps puts a 300 by 60 box at (150, 30) from anchor (0, 0) to fill the top-left
    /// corner exactly.
    /// </summary>
    public static Image Image(string name, Transform parent, Color color, Vector2 anchor, Vector2 pos, Vector2 size, string sprite = "")
    {
        var o = Node(name, parent);
        RectOf(o).Place(anchor, pos, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static Image FullScreen(string name, Transform parent, Color color)
    {
        var o = Node(name, parent);
        RectOf(o).Stretch();
        var img = o.AddComponent<Image>();
        img.Color = color;
        // Square corners, so that the colour covers the parent's corners too.
        img.CornerRadius = 0;
        return img;
    }

    /// <summary>
    /// The colour is nullable because Color.White is no compile-time constant and cannot be a
    /// default argument; null gives white. InkLabel has to pass its own default for the same
    /// reason.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box, Color? color = null)
    {
        var o = Node(name, parent);
        RectOf(o).Place(anchor, pos, box);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A rounded, shadowed button with a caption. The object carries <paramref name="name"/> so scripts can tap it.</summary>
    public static Button Button(string name, Transform parent, string caption, Color color, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize = 64)
    {
        var img = Image(name, parent, color, anchor, pos, size);
        img.Shadow = true;
        img.Gloss = true;
        // The radius grows with the height up to a cap: 100 high gives 40, and from 120 upwards it
        // stays 48.
        img.CornerRadius = MathF.Min(size.Y * 0.4f, 48);
        // Both outlines are derived from the fill colour, so a button in a new colour needs no
        // matching shades; the caption's factor is the lower one.
        img.OutlineColor = color.Scale(0.65f);
        var b = img.SceneObject.AddComponent<Button>();
        // An empty caption creates no text object, which leaves the middle free for the icon of
        // RoundButton.
        if (caption.Length > 0)
        {
            // The text box keeps 12 free at the left and right and 4 at the top and bottom.
            var t = Label("Text", img.Transform, caption, fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(24, 8));
            t.Outline = color.Scale(0.45f);
        }
        return b;
    }

    /// <summary>A progress bar: a dark track with a coloured fill driven by a slider.</summary>
    public static Slider Bar(string name, Transform parent, Color fill, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var track = Image(name, parent, Color.Hex(0x1E2A44, 0.75f), anchor, pos, size);
        track.CornerRadius = size.Y / 2;
        track.OutlineColor = Color.White;
        track.OutlineWidth = 5;
        // Being 14 smaller both ways leaves a 7 wide rim of track all round. The radii follow the
        // heights, so the ends stay parallel: a bar 60 high has radius 30, its fill is 46 high
        // with radius 23.
        var fillImg = Image("Fill", track.Transform, fill, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(14, 14));
        fillImg.CornerRadius = (size.Y - 14) / 2;
        fillImg.Fill = FillMethod.Horizontal;
        fillImg.FillAmount = 0;
        fillImg.Gloss = true;
        fillImg.RaycastTarget = false;
        // The slider sits on the track, so the object called name is the whole bar; it shows its
        // value through the fill image, which starts empty.
        var s = track.SceneObject.AddComponent<Slider>();
        s.FillImage = fillImg;
        return s;
    }

    // ---- additions for the screens around a level ----

    public static readonly Color Teal = Color.Hex(0x2EC4B6), Sky = Color.Hex(0x56CCF2), Grey = Color.Hex(0xB8C2D6), GreyDark = Color.Hex(0x6B7A99);
    public static readonly Color Cream = Color.Hex(0xFFF3C4), Violet = Color.Hex(0x7B3FE4);

    /// <summary>A label for light backgrounds: dark, no outline or shadow.</summary>
    public static Text InkLabel(string name, Transform parent, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box, Color? color = null)
    {
        var t = Label(name, parent, text, size, anchor, pos, box, color ?? Ink);
        t.Outline = null;
        t.Shadow = false;
        return t;
    }

    /// <summary>A fully rounded box (pill) that takes no pointer events.</summary>
    public static Image Pill(string name, Transform parent, Color color, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Image(name, parent, color, anchor, pos, size);
        // Half the shorter side makes the short ends half circles: 300 by 96 gives 48.
        img.CornerRadius = MathF.Min(size.X, size.Y) / 2;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A sprite icon that takes no pointer events.</summary>
    public static Image Icon(string name, Transform parent, string sprite, Vector2 anchor, Vector2 pos, float size, Color? color = null)
    {
        var img = Image(name, parent, color ?? Color.White, anchor, pos, new Vector2(size, size), sprite);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A dark pill with a coin and a number: a gold counter. Returns the group and its number.</summary>
    public static (SceneObject group, Text count) CoinCounter(string name, Transform parent, Vector2 anchor, Vector2 pos, string countName, float width = 300)
    {
        var pill = Pill(name, parent, Color.Hex(0x1E2A44, 0.72f), anchor, pos, new Vector2(width, 96));
        pill.OutlineColor = Color.Hex(0xFFFFFF, 0.85f);
        pill.OutlineWidth = 4;
        // At 104 the coin is larger than the 96 high pill: it stands out 4 above and below, and 8
        // at the left, since its centre is 44 from that edge.
        var coin = Icon("Coin", pill.Transform, "coin", new Vector2(0, 0.5f), new Vector2(44, 0), 104);
        coin.Shadow = true;
        // The shift of 36 and the width less 120 make the number's box start 96 from the left at
        // any width, just where the coin ends. At width 300 it spans 96 to 276.
        var t = Label(countName, pill.Transform, "0", 60, new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(width - 120, 84));
        t.Color = Gold;
        t.Outline = Color.Hex(0x5A3A00);
        return (pill.SceneObject, t);
    }

    /// <summary>A small red badge with a mark ("!"), the hint on a button.</summary>
    public static Image Badge(string name, Transform parent, string mark, Vector2 anchor, Vector2 pos, float size = 64)
    {
        var b = Icon(name, parent, "circle", anchor, pos, size, Red);
        b.OutlineColor = Color.White;
        b.OutlineWidth = 5;
        b.Shadow = true;
        // The mark scales with the badge: size 64 gives a font size of 44.8.
        Label("Mark", b.Transform, mark, size * 0.7f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size)).Outline = RedDark;
        return b;
    }

    /// <summary>A round button with an icon (settings, pause ...).</summary>
    public static Button RoundButton(string name, Transform parent, string sprite, Color color, Vector2 anchor, Vector2 pos, float size)
    {
        var b = Button(name, parent, "", color, anchor, pos, new Vector2(size, size));
        var img = b.SceneObject.GetComponent<Image>()!;
        // Replaces the radius set by Button, whose cap of 48 would leave a large button with flat
        // sides: size 120 needs 60 for a circle.
        img.CornerRadius = size / 2;
        if (sprite.Length > 0) Icon("Icon", b.Transform, sprite, new Vector2(0.5f, 0.5f), Vector2.Zero, size * 0.62f);
        return b;
    }

    /// <summary>Turns off pointer events on every graphic below <paramref name="root"/> (so taps reach the button underneath).</summary>
    public static void PassThrough(Transform root)
    {
        // Works once on the graphics present now; those added below root later keep their own
        // setting, so call it after building the content.
        foreach (var g in root.SceneObject.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
    }
}
