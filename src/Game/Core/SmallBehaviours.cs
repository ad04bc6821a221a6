using System.Numerics;
using Quorvel.Engine;

/// <summary>Turns its object by RotationV3 degrees about its own axes every frame (per frame, not per second).</summary>
public sealed class Rotation : Behaviour
{
    public Vector3 RotationV3;
    protected override void Update() => Transform.Rotate(RotationV3);
}

/// <summary>Turns its object about the downward axis by rotationSpeed degrees per second.</summary>
public sealed class Rotator : Behaviour
{
    public float rotationSpeed;
    protected override void Update() => Transform.Rotate(new Vector3(0, -1, 0), rotationSpeed * Time.DeltaTime);
}

public enum RotationSpace { world = 0, self = 1 }

public sealed class AutoRotation : Behaviour
{
    public RotationSpace dirSpace = RotationSpace.world;
    public float speed = 90f;
    public Vector3 axis = Vector3.UnitY;
    protected override void Update() => Transform.Rotate(axis * speed * Time.DeltaTime, dirSpace == RotationSpace.world);
}

/// <summary>Scrolls the texture offset of every renderer below it.</summary>
public sealed class w_UVainm : Behaviour
{
    public float U_offset, V_offset;
    public bool randomU, randomV;
    List<MeshRenderer> renderers = new();
    Vector2 offset;

    protected override void OnEnable()
    {
        renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in renderers) if (r.Material != null) r.Material = r.Material.Clone(); // each renderer's own material
        offset = new Vector2(randomU ? Rand.Range(-2f, 2f) : 0, randomV ? Rand.Range(-2f, 2f) : 0);
    }

    protected override void Update()
    {
        offset += new Vector2(U_offset, V_offset) * Time.DeltaTime;
        foreach (var r in renderers) if (r.Material != null) r.Material.TextureOffset = offset;
    }

    protected override void OnDisable()
    {
        offset = Vector2.Zero;
        foreach (var r in renderers) if (r.Material != null) r.Material.TextureOffset = Vector2.Zero;
    }
}

/// <summary>Keeps its 3D text over the scene (labels draw after the scene in this renderer, so this only records the order).</summary>
public sealed class TextLabelSorting : Behaviour
{
    public string SortingLayerName = "Default";
    public int SortingOrder;
    protected override void Update()
    {
        var r = SceneObject.GetComponent<MeshRenderer>();
        if (r != null) r.SortingOrder = SortingOrder;
    }
}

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
        if (CurrentOffset <= 0.75f * Offset) OnClick.Invoke();
    }
    public void OnPointerExit(PointerEvent e) => target = Offset;

    protected override void Update()
    {
        if (MathF.Abs(CurrentOffset - target) > 0.000001f)
            CurrentOffset = MathUtil.MoveTowards(CurrentOffset, target, Step);
        if (ButtonTop != null) ButtonTop.AnchoredPosition = new Vector2(ButtonTop.AnchoredPosition.X, -CurrentOffset);
    }
}

/// <summary>The back key: the topmost open panel takes it first; only the bare start screen quits (see <see cref="Quorvel.Game.UI.BackKey"/>).</summary>
public sealed class Quit : Behaviour
{
    /// <summary>Set by the host: what quitting does (closing the window, ending a headless run).</summary>
    public static Action? QuitApplication;
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && Quorvel.Game.UI.BackKey.Press()) QuitApplication?.Invoke();
    }
}
