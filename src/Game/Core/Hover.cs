using System.Numerics;

namespace Quorvel.Game.Core;

/// <summary>Bobs its object up and down around where it started, and turns it (pickups, keys, spheres).</summary>
public sealed class Hover : Behaviour
{
    public float Amplitude = 0.18f;
    public float Frequency = 1.3f;
    public float TurnSpeed = 90f;
    float phase;
    Vector3 basePosition;
    bool hasBase;

    protected override void OnEnable()
    {
        if (!hasBase) { basePosition = Transform.LocalPosition; hasBase = true; phase = Transform.Position.Z * 0.7f; }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        phase += dt * Frequency * MathF.PI * 2;
        Transform.LocalPosition = basePosition + new Vector3(0, MathF.Sin(phase) * Amplitude, 0);
        if (TurnSpeed != 0) Transform.Rotate(Vector3.UnitY, TurnSpeed * dt);
    }
}
