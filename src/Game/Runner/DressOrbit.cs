using System.Numerics;
using static Quorvel.Game.Track.ModelKit;
using MP = Quorvel.Engine.Rendering.MeshFactory.MeshPart;

namespace Quorvel.Game.Runner;

/// <summary>Turns a ring of effect bits around its object; rising bits float up and start again at the bottom.</summary>
public sealed class DressOrbit : Behaviour
{
    public Transform[] Bits = Array.Empty<Transform>();
    public float Speed = 90f;
    public bool Rise;
    public float Height;
    /// <summary>Bits swell from nothing, drift up a little and shrink away, one after another (dust).</summary>
    public bool Puff;
    /// <summary>The bits' full size (for <see cref="Puff"/>).</summary>
    public float Size = 0.2f;
    float t;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        t += dt;
        Transform.Rotate(Vector3.UnitY, Speed * dt);
        if (Puff)
        {
            for (int i = 0; i < Bits.Length; i++)
            {
                var b = Bits[i];
                float k = (t * 1.4f + i / (float)Math.Max(1, Bits.Length)) % 1f;
                var p = b.LocalPosition;
                b.LocalPosition = new Vector3(p.X, Height + k * 0.35f, p.Z);
                b.LocalScale = new Vector3(Size * (0.25f + 0.75f * MathF.Sin(MathF.PI * k)));
            }
            return;
        }
        if (!Rise) return;
        for (int i = 0; i < Bits.Length; i++)
        {
            var b = Bits[i];
            var p = b.LocalPosition;
            float k = (t * 0.6f + i / (float)Math.Max(1, Bits.Length)) % 1f;
            b.LocalPosition = new Vector3(p.X, Height + k * 1.2f, p.Z);
        }
    }
}
