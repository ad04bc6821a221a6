using System.Numerics;
using static Quorvel.Game.Templates.HazardModels;
using static Quorvel.Engine.Rendering.MeshFactory;

namespace Quorvel.Game.Track.Hazards;

/// <summary>Keeps a collapsing wall's "+N" label in step with its gold and hides it once the wall is down.</summary>
public sealed class WallGoldLabel : Behaviour
{
    public pfWall? Wall;
    public TextLabel? Label;
    int shown = int.MinValue;

    protected override void Update()
    {
        if (Wall == null || Label == null) return;
        if (shown != Wall.addGold)
        {
            shown = Wall.addGold;
            Label.Text = "+" + shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        bool standing = Wall.animator == null || Wall.animator.CurrentStateName == "Standing";
        if (Label.SceneObject.ActiveSelf != standing) Label.SceneObject.SetActive(standing);
    }
}
