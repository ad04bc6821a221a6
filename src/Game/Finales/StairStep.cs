using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>
/// One step of the chaos fight's staircase (tagged "Stairs"): a soldier that walks into it stops for
/// good, leaves the pyramid and dances. Its volume is a box in the army field, from just before its
/// riser to the top of the stairs, one layer of the pyramid high.
/// </summary>
public sealed class StairStep : Behaviour, IArmyZone
{
    /// <summary>Half size of the volume and its centre offset, in the step's own axes.</summary>
    public Vector3 HalfSize = new(5.5f, 0.775f, 1f);
    public Vector3 Centre;

    protected override void OnEnable() => ArmyField.Current.AddZone(this);
    protected override void OnDisable() => ArmyField.Existing?.RemoveZone(this);

    public bool Contains(Vector3 feet)
    {
        var p = feet + new Vector3(0, 0.6f, 0) - (Transform.Position + Centre);
        return MathF.Abs(p.X) <= HalfSize.X && p.Y >= -HalfSize.Y && p.Y < HalfSize.Y && MathF.Abs(p.Z) <= HalfSize.Z;
    }

    public void Touch(ArmyBody body)
    {
        if (body.Owner is FightEnemy s && !s.StopMove) Stop(s);
    }

    public static void Stop(FightEnemy s)
    {
        s.EnterStairs();
        if (s.Rigidbody != null) s.Rigidbody.TestZones = false;
    }
}
