using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>A short message over every screen; one instance, kept across scene loads. Overlapping toasts keep it up until the last expires.</summary>
public sealed class ToastCanvas : Behaviour
{
    static readonly RunLocal<ToastCanvas?> instanceSlot = new();
    public static ToastCanvas? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }
    public SceneObject? Toast;
    public Text? ToastText;
    public int ShowCounter;

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows <paramref name="str"/> for <paramref name="time"/> seconds of game time.</summary>
    public void Show(string str, float time)
    {
        if (ToastText != null) ToastText.Value = str;
        Toast?.SetActive(true);
        ShowCounter++;
        StartCoroutine(CoroutineHelper.CoroutineDelay(time, Expire));
    }

    void Expire()
    {
        ShowCounter = Math.Max(0, ShowCounter - 1);
        if (ShowCounter == 0) Toast?.SetActive(false);
    }

    /// <summary>The toast's own canvas (kept across loads), built once.</summary>
    public static ToastCanvas Ensure()
    {
        if (Instance != null && !Instance.IsDestroyed) return Instance;
        var canvas = UiFactory.Canvas("ToastCanvas", 90);
        var box = UiFactory.Image("Toast", canvas.Transform, UiFactory.PanelDark, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(860, 120));
        box.CornerRadius = 60;
        box.Shadow = true;
        box.RaycastTarget = false;
        var text = UiFactory.Label("ToastText", box.Transform, "", 52, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 100));
        box.SceneObject.SetActive(false);
        var t = canvas.AddComponent<ToastCanvas>();
        t.Toast = box.SceneObject;
        t.ToastText = text;
        return t;
    }
}
