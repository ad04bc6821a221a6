/*
 * Measures and shows the frame rate. Create builds the box and label and hands them to the
 * component; Update then counts frames and, once updateInterval has passed, turns the count into
 * fps and starts a new window. Counting goes on while the overlay is hidden, but the text is
 * refreshed only when show is set.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>A frame-rate overlay: the frames of the last second of real time, in a black box.</summary>
public sealed class DrawFps : Behaviour
{
    static readonly RunLocal<DrawFps?> instanceSlot = new();
    public static DrawFps? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }
    public float updateInterval = 1f;
    public bool show = true;
    public float fps;
    public string line = "";
    public Text? label;
    public Image? box;
    int frames;
    double lastMeasure;

    protected override void Awake()
    {
        Instance = this;
        lastMeasure = Time.RealTimeSinceStartup;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this overlay, so destroying an older one does not
        // drop its successor.
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        frames++;
        double now = Runtime.Time.RealTimeD;
        if (now - lastMeasure > updateInterval)
        {
            // Divides by the time really elapsed, not by the interval: 61 frames in 1.02 s give
            // 59.8, shown as 60.
            fps = (float)(frames / (now - lastMeasure));
            frames = 0;
            lastMeasure = now;
            if (show)
            {
                line = "FPS:        " + fps.ToString("F0", CultureInfo.InvariantCulture);
                if (label != null) label.Value = line;
            }
        }
        // Only the box is switched, never the holder carrying this component, so Update keeps
        // running and can bring the box back when show is set again.
        if (box != null && box.SceneObject.ActiveSelf != show) box.SceneObject.SetActive(show);
    }

    /// <summary>The overlay in the top-left corner of <paramref name="parent"/> (a canvas).</summary>
    public static DrawFps Create(Transform parent)
    {
        var holder = UiFactory.Node("DrawFps", parent);
        UiFactory.RectOf(holder).Stretch();
        var box = UiFactory.Image("FpsBox", holder.Transform, Color.Black, Vector2.Zero, new Vector2(150, 30), new Vector2(300, 60));
        box.CornerRadius = 0;
        box.RaycastTarget = false;
        var text = UiFactory.Label("FpsText", box.Transform, "", 40, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290, 56));
        text.Outline = null;
        text.Shadow = false;
        text.Align = TextAlign.Left;
        var d = holder.AddComponent<DrawFps>();
        d.label = text;
        d.box = box;
        return d;
    }
}
