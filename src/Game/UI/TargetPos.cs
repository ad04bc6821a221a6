using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>Keeps an interface element over a scene object. Derived labels fill in <see cref="UpdateUI"/>.</summary>
public class TargetPos : MessageSystemBehaviour
{
    public Camera? mainCamera;
    public Canvas? mainCanvas;
    /// <summary>The scene object to follow; nothing moves while it is absent.</summary>
    public Transform? Build;

    protected override void LateUpdate()
    {
        if (Build != null && !Build.SceneObject.IsDestroyed)
        {
            var p = Util.WorldPositionToRectTransform(mainCamera, null, mainCanvas, Build.Position);
            SceneObject.GetComponent<RectTransform>()?.SetCanvasPosition(p);
        }
        UpdateUI();
    }

    public virtual void UpdateUI() { }
}
