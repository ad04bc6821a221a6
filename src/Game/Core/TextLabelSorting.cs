using System.Numerics;

namespace Quorvel.Game.Core;

/// <summary>Keeps its 3D text over the scene (labels draw after the scene in this renderer, so this only records the order).</summary>
public sealed class TextLabelSorting : Behaviour
{
    public string SortingLayerName = "Default";
    public int SortingOrder;
    protected override void Update()
    {
        var r = SceneObject.GetComponent<MeshRenderer>();
        if (r != null) r.SortingOrder = SortingOrder;
    }
}
