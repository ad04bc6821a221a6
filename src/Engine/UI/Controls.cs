/*
 * Defines the pointer event, the handler interfaces and the controls that turn pointer input into
 * value changes and callbacks. UISystem finds a handler on the touched object or an ancestor and
 * calls it; on release, up comes before click. Controls store their new state first and then
 * invoke their UIEvent, so listeners read the current value. Setting a value from code takes the
 * same path as a pointer does.
 */
using System.Numerics;

namespace Quorvel.Engine.UI;

public sealed class PointerEvent
{
    /// <summary>Canvas units.</summary>
    public Vector2 Position { get; init; }
    public Vector2 ScreenPosition { get; init; }
    /// <summary>
    /// Filled in for a press and for Tap; null in the drag, exit and release events of later
    /// frames.
    /// </summary>
    public SceneObject? Target { get; init; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
/// <summary>
/// Goes to the object first pressed, and only when the pointer has moved, even after it has left
/// that object.
/// </summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

/// <summary>A list of actions called in order (button clicks and value changes).</summary>
public sealed class UIEvent
{
    readonly List<Action> actions = new();
    public void AddListener(Action a) => actions.Add(a);
    /// <summary>
    /// Takes out one matching entry, so an action added twice still runs once.
    /// </summary>
    public void RemoveListener(Action a) => actions.Remove(a);
    public void RemoveAllListeners() => actions.Clear();
    public int Count => actions.Count;
    /// <summary>
    /// Iterates over a copy so listeners may add or remove others meanwhile; such changes take
    /// effect from the next Invoke.
    /// </summary>
    public void Invoke() { foreach (var a in actions.ToArray()) a(); }
}

public sealed class UIEvent<T>
{
    readonly List<Action<T>> actions = new();
    public void AddListener(Action<T> a) => actions.Add(a);
    public void RemoveAllListeners() => actions.Clear();
    public void Invoke(T v) { foreach (var a in actions.ToArray()) a(v); }
}

/// <summary>A button: clicks when pressed and released over it. It dips while held.</summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public UIEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;
    public bool Pressed { get; private set; }
    /// <summary>Clicks seen; the frame of the last one (tests and double-press guards read it).</summary>
    public int Clicks { get; private set; }

    public void OnPointerDown(PointerEvent e) { if (Interactable) { Pressed = true; Transform.LocalScale = new Vector3(0.94f); } }
    public void OnPointerUp(PointerEvent e) { Release(); }
    public void OnPointerExit(PointerEvent e) { Release(); }
    /// <summary>
    /// Exit and up can both arrive for one press, and an exit can come without any press; the
    /// Pressed test keeps those from touching the scale. The scale goes back to 1, whatever it was
    /// before.
    /// </summary>
    void Release() { if (Pressed) { Pressed = false; Transform.LocalScale = Vector3.One; } }

    /// <summary>
    /// Does not look at Pressed: UISystem decides whether press and release match, so sliding off
    /// and back on still clicks. Clicks is raised first, so listeners see this click counted.
    /// </summary>
    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicks++;
        OnClick.Invoke();
    }
}

public sealed class Toggle : Behaviour, IPointerClickHandler
{
    bool isOn;
    public UIEvent<bool> OnValueChanged { get; } = new();
    public bool Interactable { get; set; } = true;
    /// <summary>
    /// Assigning the current value notifies nobody, which stops listeners that write the same value
    /// back from looping.
    /// </summary>
    public bool IsOn { get => isOn; set { if (isOn == value) return; isOn = value; OnValueChanged.Invoke(value); } }
    public void SetIsOnWithoutNotify(bool v) => isOn = v;
    public void OnPointerClick(PointerEvent e) { if (Interactable) IsOn = !IsOn; }
}

/// <summary>A bar with a value from <see cref="MinValue"/> to <see cref="MaxValue"/>; the fill image shows it.</summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    /// <summary>
    /// Gates pointer input only, and starts off; Value can be set from code regardless.
    /// </summary>
    public bool Interactable { get; set; }
    public Image? FillImage { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();
    public float Value
    {
        get => value;
        set
        {
            float v = MathUtil.Clamp(value, MinValue, MaxValue);
            if (v == this.value) return;
            // Must precede the fill update, since NormalizedValue reads this field.
            this.value = v;
            if (FillImage != null) FillImage.FillAmount = NormalizedValue;
            OnValueChanged.Invoke(v);
        }
    }
    /// <summary>
    /// An empty range gives 0 instead of dividing by zero. From 2 to 6, a value of 3 gives 0.25.
    /// </summary>
    public float NormalizedValue => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
    public void OnPointerDown(PointerEvent e) => SetFromPointer(e);
    public void OnDrag(PointerEvent e) => SetFromPointer(e);
    void SetFromPointer(PointerEvent e)
    {
        if (!Interactable) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var (p, s) = rt.CanvasRect;
        // The pointer's place along the bar, in canvas units: with the left edge at 100 and width
        // 400, x = 200 gives 0.25 of the range. Beyond the ends it clamps, and the minimum width
        // of 1 avoids dividing by zero.
        Value = MinValue + (MaxValue - MinValue) * MathUtil.Clamp01((e.Position.X - p.X) / MathF.Max(1, s.X));
    }
}

/// <summary>A drop-down list: a click cycles to the next option (enough for a test build's level-set chooser).</summary>
public sealed class Dropdown : Behaviour, IPointerClickHandler
{
    int value;
    public List<string> Options { get; } = new();
    public UIEvent<int> OnValueChanged { get; } = new();
    public Text? Label { get; set; }
    /// <summary>
    /// An index into Options, clamped to the list; with no options the assignment is ignored. Label
    /// and listeners are updated only when the index changes.
    /// </summary>
    public int Value
    {
        get => value;
        set
        {
            if (Options.Count == 0) return;
            int v = MathUtil.Clamp(value, 0, Options.Count - 1);
            if (v == this.value) return;
            this.value = v;
            if (Label != null) Label.Value = Options[v];
            OnValueChanged.Invoke(v);
        }
    }
    /// <summary>
    /// Wraps round: with three options, index 2 goes to 3 % 3 = 0. A single option stays at 0 and
    /// raises no event.
    /// </summary>
    public void OnPointerClick(PointerEvent e) { if (Options.Count > 0) Value = (value + 1) % Options.Count; }
}
