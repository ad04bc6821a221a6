using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>
/// Press, release, click and horizontal swipes made on its interface image (the shop pages with it).
/// A swipe is a release at least 40 canvas units sideways from the press.
/// </summary>
public sealed class InputEvent : Behaviour
{
    public Action? DownAction, UpAction, ClickAction, LeftMoveAction, RightMoveAction;
    public bool isButtonDown;
    public Vector3 mousePos;
    public Vector2 downOnRectPos, mouseOnRectPos;

    public const float SwipeDistance = 40f;

    protected override void Update()
    {
        var image = SceneObject.GetComponent<Image>();
        if (image == null) return;
        if (Input.GetMouseButtonDown(0))
        {
            mousePos = Pointer();
            if (PointerOverImage(image))
            {
                DownAction?.Invoke();
                isButtonDown = true;
                downOnRectPos = mouseOnRectPos;
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            mousePos = Pointer();
            if (PointerOverImage(image)) UpAction?.Invoke();
            if (isButtonDown)
            {
                isButtonDown = false;
                ClickAction?.Invoke();
                float dx = mouseOnRectPos.X - downOnRectPos.X;
                if (MathF.Abs(dx) >= SwipeDistance)
                {
                    if (dx > 0) LeftMoveAction?.Invoke();
                    else RightMoveAction?.Invoke();
                }
            }
        }
    }

    static Vector3 Pointer()
    {
        var p = Input.MousePosition;
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>
    /// Converts <see cref="mousePos"/> into the image's own rectangle (canvas units from its pivot) into
    /// <see cref="mouseOnRectPos"/> and tells whether it lies strictly inside the rectangle.
    /// </summary>
    bool PointerOverImage(Image image)
    {
        var rect = image.Rect;
        var canvasPoint = Runtime.UI.ScreenToCanvas(new Vector2(mousePos.X, mousePos.Y));
        var (pos, size) = rect.CanvasRect;
        var pivotPoint = pos + size * rect.Pivot;
        mouseOnRectPos = canvasPoint - pivotPoint;
        float x = mouseOnRectPos.X, y = mouseOnRectPos.Y;
        float w = size.X, h = size.Y, px = rect.Pivot.X, py = rect.Pivot.Y;
        return -w * px < x && x < w * (1 - px) && -h * py < y && y < h * (1 - py);
    }
}
