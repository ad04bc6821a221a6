/*
 * Answers the ShowTips message by switching its own object on with a short punch in scale, then
 * off again after showSeconds.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>The tip shown when gold is short: visible for 2 seconds, a second request while visible is ignored.</summary>
public sealed class Tips : MessageSystemBehaviour
{
    public float showSeconds = 2f;

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.UI.ShowTips, ShowTips);
        SceneObject.SetActive(false);
    }

    void ShowTips(EventMessage? msg)
    {
        if (SceneObject.ActiveSelf || SceneObject.IsDestroyed) return;
        SceneObject.SetActive(true);
        // Under an inactive parent the tip cannot be seen, so its own flag goes back to off; left
        // on, it would make the check above drop later requests.
        if (!SceneObject.ActiveInHierarchy) { SceneObject.SetActive(false); return; }
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        Tweens.PunchScale(Transform, 0.18f, 0.3f).SetUpdate(true);
        StartCoroutine(CoroutineHelper.CoroutineDelay(showSeconds, () => SceneObject.SetActive(false)));
    }
}
