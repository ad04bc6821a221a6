using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// Pointer events for the canvases: hit tests in reverse draw order (the top element first) and
/// calls the handlers of the hit object or its nearest ancestor that has them.
/// </summary>
public sealed class UISystem
{
    readonly Runtime rt;
    public readonly List<Canvas> Canvases = new();
    SceneObject? pressed, hovered;

    internal UISystem(Runtime rt) { this.rt = rt; }

    /// <summary>True when the current touch started on an interface element that takes pointer events.</summary>
    public bool PointerOverUI { get; private set; }

    public static Vector2 ScreenToCanvas(Vector2 screen, int w, int h) => screen / Canvas.ScaleFor(w, h);
    public Vector2 ScreenToCanvas(Vector2 screen) => ScreenToCanvas(screen, rt.Input.ScreenWidth, rt.Input.ScreenHeight);
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Canvas.ScaleFor(rt.Input.ScreenWidth, rt.Input.ScreenHeight);

    /// <summary>Canvases in draw order.</summary>
    public IEnumerable<Canvas> OrderedCanvases() => SortCanvases(new List<Canvas>(Canvases.Count));

    /// <summary>Canvases in draw order, into <paramref name="into"/> (emptied first), allocating nothing.</summary>
    public List<Canvas> OrderedCanvases(List<Canvas> into) => SortCanvases(into);

    readonly List<Canvas> searched = new();

    readonly List<Canvas> ordered = new();
    readonly List<Graphic> drawList = new(256);

    /// <summary>The active canvases by sort order, ties in the order they were enabled, into <paramref name="ordered"/>.</summary>
    List<Canvas> SortCanvases(List<Canvas> ordered)
    {
        ordered.Clear();
        for (int i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].SortOrder > c.SortOrder) at--; // stable: equal orders keep theirs
            ordered.Insert(at, c);
        }
        return ordered;
    }

    /// <summary>
    /// Every active graphic in draw order (depth first, canvases by sort order). The list is the system's own
    /// and is refilled by the next call, so a frame's drawing and hit tests make no garbage.
    /// </summary>
    public List<Graphic> DrawList()
    {
        drawList.Clear();
        var canvases = SortCanvases(ordered);
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].Transform, drawList);
        return drawList;
    }

    static void Collect(Transform t, List<Graphic> list)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var behaviours = t.SceneObject.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Graphic g && g.IsActiveAndEnabled) list.Add(g);
        for (int i = 0; i < t.children.Count; i++) Collect(t.children[i], list);
    }

    public SceneObject? HitTest(Vector2 canvasPoint)
    {
        var list = DrawList();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.RaycastTarget || g.Color.A <= 0.001f && g is not Image) continue;
            var r = g.SceneObject.GetComponent<RectTransform>();
            if (r != null && r.Contains(canvasPoint)) return g.SceneObject;
        }
        return null;
    }

    static T? Handler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveInHierarchy) return null;
            var behaviours = t.SceneObject.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
                if (behaviours[i] is T h && behaviours[i].IsActiveAndEnabled) return h;
        }
        return null;
    }

    internal void ProcessPointer()
    {
        var input = rt.Input;
        if (!input.MouseDown && !input.MouseHeld && !input.MouseUp) { PointerOverUI = false; return; }
        var cp = ScreenToCanvas(input.MousePosition);
        var ev = new PointerEvent { Position = cp, ScreenPosition = input.MousePosition };
        if (input.MouseDown)
        {
            var hit = HitTest(cp);
            PointerOverUI = hit != null;
            pressed = hit;
            hovered = hit;
            if (hit != null)
            {
                ev = new PointerEvent { Position = cp, ScreenPosition = input.MousePosition, Target = hit };
                Handler<IPointerEnterHandler>(hit)?.OnPointerEnter(ev);
                Handler<IPointerDownHandler>(hit)?.OnPointerDown(ev);
            }
        }
        else if (input.MouseHeld && pressed != null)
        {
            if (input.MouseDelta != Vector2.Zero) Handler<IDragHandler>(pressed)?.OnDrag(ev);
            var over = HitTest(cp);
            if (over != hovered)
            {
                if (hovered != null) Handler<IPointerExitHandler>(hovered)?.OnPointerExit(ev);
                hovered = over;
                if (over != null) Handler<IPointerEnterHandler>(over)?.OnPointerEnter(ev);
            }
        }
        if (input.MouseUp)
        {
            var p = pressed;
            pressed = null;
            if (p != null)
            {
                Handler<IPointerUpHandler>(p)?.OnPointerUp(ev);
                var over = HitTest(cp);
                var clickHandler = Handler<IPointerClickHandler>(p);
                if (clickHandler != null && over != null && ReferenceEquals(Handler<IPointerClickHandler>(over), clickHandler))
                    clickHandler.OnPointerClick(ev);
            }
            hovered = null;
        }
    }

    /// <summary>The first active interface object of that name (input scripts tap by name).</summary>
    public SceneObject? FindActive(string name)
    {
        // The topmost canvas first; the search calls nothing outside, so one list of the system's own serves.
        var canvases = SortCanvases(searched);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var f = FindIn(canvases[i].Transform, name);
            if (f != null) { canvases.Clear(); return f; }
        }
        canvases.Clear();
        return null;
    }

    static SceneObject? FindIn(Transform t, string name)
    {
        if (!t.SceneObject.ActiveInHierarchy) return null;
        if (t.Name == name) return t.SceneObject;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) { var f = FindIn(children[i], name); if (f != null) return f; }
        return null;
    }

    /// <summary>Presses and releases on a named element directly, whatever lies over it. False if there is none.</summary>
    public bool Tap(string name)
    {
        var o = FindActive(name);
        if (o == null) return false;
        var r = o.GetComponent<RectTransform>();
        var cp = r?.Center ?? Vector2.Zero;
        var ev = new PointerEvent { Position = cp, ScreenPosition = CanvasToScreen(cp), Target = o };
        Handler<IPointerDownHandler>(o)?.OnPointerDown(ev);
        Handler<IPointerUpHandler>(o)?.OnPointerUp(ev);
        Handler<IPointerClickHandler>(o)?.OnPointerClick(ev);
        return true;
    }
}
