/*
 * Shows and hides a panel by scaling it, with AniEvent carrying the callback that switches the
 * object off once the shrink has finished.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Game.UI;

/// <summary>Two one-shot actions fired by animation events.</summary>
public sealed class AniEvent : Behaviour
{
    public Action? OnAniBegin;
    public Action? OnAniEnd;
    /// <summary>
    /// The slot is emptied before the call, so the action runs once and may register a successor
    /// without losing it.
    /// </summary>
    public void AniBegin() { var a = OnAniBegin; OnAniBegin = null; a?.Invoke(); }
    public void AniEnd() { var a = OnAniEnd; OnAniEnd = null; a?.Invoke(); }
}

/// <summary>A dialog panel that grows in when shown and is deactivated after its hide animation.</summary>
public sealed class Dialog : Behaviour
{
    public AniEvent? aniEvent;
    public float AnimTime = 0.25f;

    public void SetDialogVisible(bool visible)
    {
        aniEvent ??= SceneObject.GetComponent<AniEvent>() ?? SceneObject.AddComponent<AniEvent>();
        // Stops a tween still running, so that a quick hide and show do not both drive the scale.
        Tweens.Kill(Transform);
        if (visible)
        {
            Transform.LocalScale = Vector3.Zero;
            SceneObject.SetActive(true);
            Tweens.Scale(Transform, Vector3.One, AnimTime).SetEase(Ease.OutBack).SetUpdate(true);
        }
        else
        {
            // The begin slot serves as the end-of-hide callback here; the tween's OnComplete fires
            // it.
            aniEvent.OnAniBegin = () => SceneObject.SetActive(false);
            Tweens.Scale(Transform, Vector3.Zero, AnimTime).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => aniEvent.AniBegin());
        }
    }
}
