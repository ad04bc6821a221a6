/*
 * Eases a button's top between raised and pressed: the pointer handlers only pick a target depth,
 * and Update moves CurrentOffset there and places ButtonTop.
 */
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>A button whose top sinks while pressed; it fires only if released after sinking past a quarter of its travel.</summary>
public sealed class ClickableButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public float Offset = 20f;
    public float Step = 4f;
    public RectTransform? ButtonTop;
    public UIEvent OnClick { get; } = new();
    public float CurrentOffset;
    float target;

    protected override void Awake() { CurrentOffset = Offset; target = Offset; }

    public void OnPointerDown(PointerEvent e) => target = 0;
    public void OnPointerUp(PointerEvent e)
    {
        target = Offset;
        // With the defaults the limit is 15 and the top goes 20, 16, 12, so a release after a
        // single Update does nothing and after two it fires.
        if (CurrentOffset <= 0.75f * Offset) OnClick.Invoke();
    }
    public void OnPointerExit(PointerEvent e) => target = Offset;

    protected override void Update()
    {
        // Step is a distance per Update call, not per second.
        if (MathF.Abs(CurrentOffset - target) > 0.000001f)
            CurrentOffset = MathUtil.MoveTowards(CurrentOffset, target, Step);
        if (ButtonTop != null) ButtonTop.AnchoredPosition = new Vector2(ButtonTop.AnchoredPosition.X, -CurrentOffset);
    }
}
