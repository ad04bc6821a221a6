using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>Pops a panel in (scale 0 to 1) and out (1 to 0, then hidden). Runs on real time, so it works while the game is paused.</summary>
public sealed class UIEffect : Behaviour
{
    public Ease ShowAnimationCurve = Ease.OutBack;
    public Ease CloseAnimationCurve = Ease.InBack;
    public float Showtime = 0.75f;
    public float Closetime = 0.5f;

    public void Show(Action? callback = null)
    {
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        Tweens.Scale(Transform, Vector3.One, Showtime).SetEase(ShowAnimationCurve).SetUpdate(true)
            .OnComplete(() => callback?.Invoke());
    }

    public void Close(Action? callback = null)
    {
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        Tweens.Scale(Transform, Vector3.Zero, Closetime).SetEase(CloseAnimationCurve).SetUpdate(true)
            .OnComplete(() =>
            {
                SceneObject.SetActive(false);
                Transform.LocalScale = Vector3.One;
                callback?.Invoke();
            });
    }

    public void SetActive(bool on, Action? callback = null)
    {
        if (on)
        {
            SceneObject.SetActive(true);
            Show(callback);
        }
        else Close(callback);
    }

    /// <summary>Pops <paramref name="panel"/> in through its effect, or simply shows it when it has none.</summary>
    public static void Open(SceneObject panel, Action? callback = null)
    {
        var fx = panel.GetComponent<UIEffect>();
        if (fx != null) fx.SetActive(true, callback);
        else { panel.SetActive(true); callback?.Invoke(); }
    }

    /// <summary>Pops <paramref name="panel"/> out through its effect, or simply hides it.</summary>
    public static void Close(SceneObject panel, Action? callback = null)
    {
        var fx = panel.GetComponent<UIEffect>();
        if (fx != null && panel.ActiveInHierarchy) fx.SetActive(false, callback);
        else { Tweens.Kill(panel.Transform); panel.SetActive(false); callback?.Invoke(); }
    }
}
