/*
 * Compares the vehicle's world position with the one kept from the previous late frame and turns
 * the difference into rotation, so the spin follows real movement.
 */
using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>Turns a vehicle's wheels (or its ball) with the distance it travels; a tank's turret sways a little.</summary>
public sealed class VehicleMotion : Behaviour
{
    public Transform[] Wheels = Array.Empty<Transform>();
    public Transform? Ball;
    public Transform? Turret;
    public float WheelRadius = 0.35f;
    Vector3 last;
    bool hasLast;
    float sway;

    /// <summary>
    /// Forgets the old position, so a move made while disabled causes no sudden spin on the next
    /// frame.
    /// </summary>
    protected override void OnEnable() => hasLast = false;

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (!hasLast) { last = p; hasLast = true; return; }
        var d = p - last;
        last = p;
        float scale = MathF.Max(0.01f, Transform.LossyScale.Z);
        // Arc length over radius gives radians: 0.35 units at radius 0.35 and scale 1 is one
        // radian, about 57.3 degrees.
        float deg = d.Z / (WheelRadius * scale) * MathUtil.Rad2Deg;
        for (int i = 0; i < Wheels.Length; i++) Wheels[i].Rotate(new Vector3(deg, 0, 0));
        if (Ball != null)
        {
            Ball.Rotate(Vector3.UnitX, deg, worldSpace: true);
            if (d.X != 0) Ball.Rotate(Vector3.UnitZ, -d.X / (WheelRadius * scale) * MathUtil.Rad2Deg, worldSpace: true);
        }
        if (Turret != null)
        {
            sway += Time.DeltaTime;
            Turret.LocalEulerAngles = new Vector3(0, MathF.Sin(sway * 1.3f) * 12f, 0);
        }
    }
}
