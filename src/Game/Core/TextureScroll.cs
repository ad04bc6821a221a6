/*
 * Gives the renderers found at or below this object their own materials on enabling, then moves
 * them all by one shared offset that each update advances and disabling sets back to zero.
 */
using System.Numerics;

namespace Quorvel.Game.Core;

/// <summary>Scrolls the texture offset of every renderer below it.</summary>
public sealed class TextureScroll : Behaviour
{
    public float U_offset, V_offset;
    public bool randomU, randomV;
    List<MeshRenderer> renderers = new();
    Vector2 offset;

    protected override void OnEnable()
    {
        renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in renderers) if (r.Material != null) r.Material = r.Material.Clone(); // each renderer's own material
        offset = new Vector2(randomU ? Rand.Range(-2f, 2f) : 0, randomV ? Rand.Range(-2f, 2f) : 0);
    }

    protected override void Update()
    {
        // The two fields are speeds per second: U_offset 0.5 adds 1 to U over two seconds at any
        // frame rate.
        offset += new Vector2(U_offset, V_offset) * Time.DeltaTime;
        foreach (var r in renderers) if (r.Material != null) r.Material.TextureOffset = offset;
    }

    protected override void OnDisable()
    {
        offset = Vector2.Zero;
        foreach (var r in renderers) if (r.Material != null) r.Material.TextureOffset = Vector2.Zero;
    }
}
