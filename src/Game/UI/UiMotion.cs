/*
 * Two small animations, each stepped in Update on unscaled time. UiBurst runs once per Play and
 * hides its object at the end; a negative t means idle. UiBob swings for as long as it is enabled,
 * around the position it had when enabled.
 */
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>A short star burst over a button: grows and fades out (the skill step's effect).</summary>
public sealed class UiBurst : Behaviour
{
    public float duration = 0.5f;
    public float growTo = 1.6f;
    float t = -1f;
    Image? image;
    Color baseColor;

    protected override void Awake()
    {
        image = SceneObject.GetComponent<Image>();
        // Read once, because Apply overwrites the image's alpha.
        baseColor = image?.Color ?? Color.White;
    }

    public void Play()
    {
        SceneObject.SetActive(true);
        t = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (t < 0f) return;
        t += Time.UnscaledDeltaTime;
        if (t >= duration) { t = -1f; SceneObject.SetActive(false); return; }
        Apply();
    }

    void Apply()
    {
        float k = MathUtil.Clamp01(t / duration);
        // Growth is fast at first while the fade is even: halfway, with growTo 1.6, the scale is
        // already 1.45 and the alpha is half.
        Transform.LocalScale = new Vector3(0.4f + (growTo - 0.4f) * Easing.Apply(Ease.OutCubic, k));
        if (image != null) image.Color = baseColor.WithAlpha(baseColor.A * (1f - k));
    }
}

/// <summary>Moves its element back and forth about where it stands (hints: a hand, an arrow). Real time, so it moves while paused.</summary>
public sealed class UiBob : Behaviour
{
    public Vector2 amplitude = new(0, 24);
    public float period = 1f;
    public float scalePulse;
    Vector2 home;
    float t;
    RectTransform? rect;

    protected override void OnEnable()
    {
        rect = SceneObject.GetComponent<RectTransform>();
        if (rect != null) home = rect.AnchoredPosition;
        t = 0f;
    }

    protected override void OnDisable()
    {
        // Without this, the next OnEnable would take a mid-swing position as home and the element
        // would drift.
        if (rect != null) rect.AnchoredPosition = home;
        if (scalePulse != 0) Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (rect == null) return;
        t += Time.UnscaledDeltaTime;
        float s = MathF.Sin(t * MathF.PI * 2f / MathF.Max(0.05f, period));
        rect.AnchoredPosition = home + amplitude * s;
        // Swings between 1 and 1 + scalePulse, never below full size for a positive pulse.
        if (scalePulse != 0) Transform.LocalScale = new Vector3(1f + scalePulse * (0.5f + 0.5f * s));
    }
}
