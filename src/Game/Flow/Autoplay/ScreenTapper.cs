namespace Quorvel.Game.Flow.Autoplay;

/// <summary>
/// Taps through the screens between levels by their buttons' names, the way a person moves on without watching
/// a video: a known onward button once it has been on screen a moment, else, after a while, any plain button of
/// the screen that is not a video offer and does not leave for a side screen.
/// </summary>
public sealed class ScreenTapper
{
    /// <summary>Seconds a button must have been on screen before it is tapped (screens slide in).</summary>
    public float ButtonDelay = 1.2f;
    /// <summary>Seconds between two taps on screens.</summary>
    public float TapInterval = 0.8f;
    /// <summary>Seconds on a screen without a known button before any plain button is tapped.</summary>
    public float AnyButtonDelay = 4f;

    /// <summary>Buttons that move on without watching a video, in the order they are preferred.</summary>
    public static readonly string[] OnwardButtons =
    {
        "AdCloseBtn", "NoThanksBtn", "NothanksBtn", "ContinueBtn", "NextBtn", "OpenBtn", "ReplayBtn", "ClaimBtn", "OkBtn", "CloseBtn", "BackBtn",
    };
    /// <summary>Buttons never tapped by the fallback: they leave the level or open side screens.</summary>
    static readonly HashSet<string> AvoidButtons = new(StringComparer.Ordinal) { "SettingBtn", "ShopBtn", "BuildBtn", "StoreBtn", "AdBanner", "AdBody" };
    /// <summary>The start screen, the in-level display and the ads: their buttons are not for moving on.</summary>
    static readonly HashSet<string> LevelScreens = new(StringComparer.Ordinal) { "HallObj", "GameUI", "LoadingCanvas", "AdBanner", "InterstitialAd", "RewardedAd" };

    readonly Dictionary<SceneObject, float> seenSince = new();
    readonly List<Button> buttons = new(), found = new();
    readonly List<Canvas> canvases = new();
    readonly HashSet<Button> tappedOnce = new();
    readonly List<SceneObject> stale = new();

    /// <summary>When the last tap was made (scene seconds); the start tap counts too.</summary>
    public float LastTap = -10f;

    /// <summary>One look at the screens at scene time <paramref name="now"/>: taps at most one button.</summary>
    public void Look(Runtime rt, AutoplayInput finger, float now)
    {
        if (now - LastTap < TapInterval) return;
        // Buttons seen now, and for how long.
        buttons.Clear();
        foreach (var c in rt.UI.OrderedCanvases(canvases))
        {
            c.SceneObject.GetComponentsInChildren(found);
            foreach (var b in found)
                if (b.IsActiveAndEnabled && b.Interactable && b.SceneObject.ActiveInHierarchy) buttons.Add(b);
        }
        found.Clear();
        canvases.Clear();
        stale.Clear();
        foreach (var o in seenSince.Keys) if (o.IsDestroyed || !o.ActiveInHierarchy) stale.Add(o);
        foreach (var o in stale) seenSince.Remove(o);
        foreach (var b in buttons) seenSince.TryAdd(b.SceneObject, now);

        foreach (var name in OnwardButtons)
        {
            foreach (var b in buttons)
            {
                if (b.SceneObject.Name != name || !Ready(b, now)) continue;
                LastTap = now;
                finger.Tap(b);
                return;
            }
        }
        // A screen without any of the known buttons: after a while, a plain button on it that is not a video offer,
        // one not tapped yet first (a grid of chests is tapped through one by one).
        if (now - LastTap < AnyButtonDelay) return;
        Button? pick = null;
        foreach (var b in buttons)
        {
            if (!Ready(b, now) || now - seenSince[b.SceneObject] < AnyButtonDelay) continue;
            if (AvoidButtons.Contains(b.SceneObject.Name) || b.SceneObject.GetComponent<AdBtn>() != null) continue;
            var screen = b.SceneObject.GetComponentInParent<UIScreen>();
            if (screen == null || LevelScreens.Contains(screen.SceneObject.Name)) continue;
            if (!tappedOnce.Contains(b)) { pick = b; break; }
            pick ??= b;
        }
        if (pick == null) return;
        tappedOnce.Add(pick);
        LastTap = now;
        finger.Tap(pick);
    }

    bool Ready(Button b, float now) => seenSince.TryGetValue(b.SceneObject, out var since) && now - since >= ButtonDelay;
}
