using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>Something drawn on a canvas. Graphics that are raycast targets receive pointer events.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    public RectTransform Rect => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
}

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>
/// A filled shape. <see cref="Sprite"/> names a shape the host draws in code: "" (rounded box),
/// "circle", "coin", "gem", "key", "star", "lock", "arrow", "hand", "check", "cross", "gear", "chest", "ring", "bar", "tri" (a triangle, apex up), "dome" (a half ellipse, flat side down), "oval".
/// </summary>
public sealed class Image : Graphic
{
    public string Sprite { get; set; } = "";
    /// <summary>Corner radius in canvas units (rounded boxes).</summary>
    public float CornerRadius { get; set; } = 24f;
    public bool Shadow { get; set; }
    public Color? OutlineColor { get; set; }
    public float OutlineWidth { get; set; } = 6f;
    public FillMethod Fill { get; set; } = FillMethod.None;
    public float FillAmount { get; set; } = 1f;
    /// <summary>A lighter band over the top half (glossy buttons).</summary>
    public bool Gloss { get; set; }
    public Color? GradientBottom { get; set; }
}

public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Vertical placement in the rectangle: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign { get; set; } = 0.5f;
    public Color? Outline { get; set; } = new Color(0.12f, 0.12f, 0.2f);
    public float OutlineWidth { get; set; } = 4f;
    public bool Shadow { get; set; } = true;
    /// <summary>Shrinks the font to fit the rectangle's width.</summary>
    public bool BestFit { get; set; } = true;
    public Text() { RaycastTarget = false; }
}

/// <summary>Shows a picture the host drew into a <see cref="RenderTexture"/> (a camera's live view), stretched over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
}
