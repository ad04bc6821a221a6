using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>Root of an interface tree, drawn over the scene at a reference resolution scaled to the window.</summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1080f, ReferenceHeight = 1920f;
    /// <summary>Canvases draw in ascending order; later ones are on top and are hit first.</summary>
    public int SortOrder { get; set; }

    protected override void OnEnable() => Runtime.UI.Canvases.Add(this);
    protected override void OnDisable() => Runtime.UI.Canvases.Remove(this);

    /// <summary>Window pixels per canvas unit.</summary>
    public static float ScaleFor(int w, int h) => MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
    public float Scale => ScaleFor(Runtime.Input.ScreenWidth, Runtime.Input.ScreenHeight);
    /// <summary>The canvas size in canvas units: at least the reference size, matching the window's shape.</summary>
    public Vector2 Size => new(Runtime.Input.ScreenWidth / Scale, Runtime.Input.ScreenHeight / Scale);
}

/// <summary>A rectangle within its parent's rectangle, in canvas units with y downwards. Anchors and pivot are fractions of the parent (0,0 = top left).</summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Sets centre anchors and a fixed size at a position relative to the parent's anchor point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor; AnchoredPosition = position; SizeDelta = size; Pivot = pivot ?? new(0.5f, 0.5f);
        return this;
    }

    /// <summary>Stretches over the parent with margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        SizeDelta = new(-(left + right), -(top + bottom));
        AnchoredPosition = new((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>The rectangle in canvas units: x, y of the top left corner, width, height. Scale of the transform grows it about the pivot.</summary>
    public (Vector2 pos, Vector2 size) CanvasRect
    {
        get
        {
            Vector2 pPos, pSize;
            var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
            if (parent != null) (pPos, pSize) = parent.CanvasRect;
            else
            {
                var canvas = SceneObject.GetComponentInParent<Canvas>();
                pPos = Vector2.Zero;
                pSize = canvas?.Size ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            }
            // The parent's rectangle is already scaled; the offsets from its anchors (position and size delta)
            // are in its own units, so they shrink with it too: a popping panel carries its children inside it.
            var parentScale = ParentScale();
            var aMin = pPos + pSize * AnchorMin;
            var aMax = pPos + pSize * AnchorMax;
            var size = aMax - aMin + SizeDelta * parentScale;
            var anchorRef = aMin + (aMax - aMin) * Pivot;
            var pivotPoint = anchorRef + AnchoredPosition * parentScale;
            var s = Transform.LocalScale;
            var scaled = new Vector2(size.X * s.X, size.Y * s.Y);
            return (pivotPoint - scaled * Pivot, scaled);
        }
    }

    float ParentScale()
    {
        // The scale of the ancestors (a popping panel grows its children with it); the x scale stands for both axes.
        float k = 1;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectTransform>() == null) break;
            k *= t.LocalScale.X;
        }
        return k;
    }

    public Vector2 Center { get { var (p, s) = CanvasRect; return p + s / 2; } }

    public bool Contains(Vector2 canvasPoint)
    {
        var (p, s) = CanvasRect;
        return canvasPoint.X >= p.X && canvasPoint.Y >= p.Y && canvasPoint.X <= p.X + s.X && canvasPoint.Y <= p.Y + s.Y;
    }

    /// <summary>Moves the element so its pivot lands on a canvas point.</summary>
    public void SetCanvasPosition(Vector2 canvasPoint)
    {
        var (p, s) = CanvasRect;
        var pivotNow = p + s * Pivot;
        AnchoredPosition += canvasPoint - pivotNow;
    }
}
