using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>
/// A glowing star that carries one soldier of the chaos fight from where the runner stood to the
/// soldier's place in the formation, on a spinning arc; on arrival it goes out and the soldier appears.
/// </summary>
public sealed class FlyingStar : MoveTarget
{
    public MeshRenderer? Frenderer;
    /// <summary>The soldier it brings (switched on when the star lands).</summary>
    public FightEnemy? Soldier;
    public float ArcHeight = 2.6f;
    public float SpinSpeed = 360f;
    /// <summary>How far the star tips back to face a camera looking down on the field, degrees.</summary>
    public float FacePitch = 45f;
    float spin;

    static readonly Dictionary<int, Material> glows = new();

    /// <summary>The star's glow in the player side's colour of an element.</summary>
    public void SetElement(DressElementEnum element)
    {
        if (Frenderer == null) return;
        int i = Math.Clamp((int)element, 0, MapLooks.PlayerElements.Length - 1);
        lock (glows)
        {
            if (!glows.TryGetValue(i, out var m))
            {
                var c = (Player.ElementMaterial(element) ?? MapLooks.PlayerElements[i]).Color;
                var light = Color.Lerp(c, Color.Hex(0xFFF6C8), 0.35f);
                glows[i] = m = new Material(light, "star-glow") { Unlit = true, Emission = c.Scale(0.25f) };
            }
            Frenderer.Material = m;
        }
    }

    public override void UpdateTimeScale(float scale)
    {
        if (m_transform == null || Target == null) return;
        float s = MathUtil.Clamp01(scale);
        var p = Vector3.Lerp(OriginV3, Target.Position + new Vector3(0, 0.6f, 0), s);
        p.Y += MathF.Sin(s * MathF.PI) * ArcHeight;
        m_transform.Position = p;
        // Faces the camera (tipped towards it) and turns about its own middle.
        spin += SpinSpeed * Time.DeltaTime;
        m_transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, FacePitch * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, spin * MathUtil.Deg2Rad);
        float size = 0.32f + 0.22f * MathF.Sin(s * MathF.PI);
        m_transform.LocalScale = new Vector3(size);
        if (MoveTime > MoveNeedTime) Arrived();
    }

    public override void Arrived()
    {
        if (IsArrived) return;
        SceneObject.SetActive(false);
        if (Soldier != null && !Soldier.IsDestroyed) Soldier.SceneObject.SetActive(true);
        base.Arrived();
    }
}
