using System.Runtime.CompilerServices;

namespace Quorvel.Game.UI;

/// <summary>A panel the back key closes (the shop, the settings, the review screen, dialogs).</summary>
public interface IBackClosable
{
    /// <summary>Closes the panel as its own close button would (a panel busy with something may ignore it).</summary>
    void CloseByBack();
}

/// <summary>Marks the bare start screen: the back key quits the game only when this is the topmost screen.</summary>
public sealed class BackQuits : Behaviour { }

/// <summary>Marks an interface element the back key looks through (the ad banner at the foot of the screen).</summary>
public sealed class BackIgnored : Behaviour { }

/// <summary>
/// The back key (Escape): it acts on the topmost open screen, in draw order. A closable panel closes;
/// a dialog hides; in a level the game pauses into the settings; on the bare start screen the game
/// quits; a screen with its own "BackBtn" (the island) presses it; any other screen (a result screen,
/// an ad) keeps the key to itself. One press acts once,
/// however many listeners the scenes hold.
/// </summary>
public static class BackKey
{
    sealed class LastPress { public long Frame = -1; }
    static readonly ConditionalWeakTable<Runtime, LastPress> last = new();

    /// <summary>Handles a press of the back key; true when the game should quit.</summary>
    public static bool Press()
    {
        var rt = Runtime.Current;
        if (rt == null) return false;
        var seen = last.GetOrCreateValue(rt);
        if (seen.Frame == rt.Time.FrameCount) return false;
        seen.Frame = rt.Time.FrameCount;
        var top = Topmost(rt);
        switch (top)
        {
            case IBackClosable panel: panel.CloseByBack(); return false;
            case Dialog dialog: dialog.SetDialogVisible(false); return false;
            case GameUI display:
                var pause = display.GameStateToggle;
                if (pause != null && pause.SceneObject.ActiveInHierarchy && pause.IsOn) pause.IsOn = false;
                return false;
            case BackQuits: return true;
            case UIScreen screen:
                // a screen with a way back of its own (the island's return button) takes it
                var back = BackButtonOf(screen.Transform);
                back?.OnPointerClick(new PointerEvent { Target = back.SceneObject });
                return false;
            default: return false;
        }
    }

    /// <summary>The screen's own active "BackBtn", if it has one.</summary>
    static Button? BackButtonOf(Transform t)
    {
        foreach (var c in t.Children)
        {
            if (!c.SceneObject.ActiveSelf) continue;
            if (c.Name == "BackBtn" && c.SceneObject.GetComponent<Button>() is { } b) return b;
            if (c.SceneObject.GetComponent<UIScreen>() != null) continue;
            if (BackButtonOf(c) is { } deeper) return deeper;
        }
        return null;
    }

    /// <summary>The behaviour that stands for the topmost open screen, or null when there is none.</summary>
    public static Behaviour? Topmost(Runtime rt)
    {
        Behaviour? top = null;
        foreach (var c in rt.UI.OrderedCanvases()) Walk(c.Transform, ref top);
        return top;
    }

    static void Walk(Transform t, ref Behaviour? top)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        Behaviour? mine = null;
        foreach (var b in o.Behaviours)
        {
            if (!b.Enabled) continue;
            if (b is BackIgnored) return;
            if (b is IBackClosable or Dialog or GameUI or BackQuits) { mine = b; break; }
            if (b is UIScreen) mine ??= b;
        }
        if (mine != null) top = mine;
        foreach (var c in t.Children) Walk(c, ref top);
    }
}
