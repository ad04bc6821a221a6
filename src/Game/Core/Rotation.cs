using System.Numerics;

namespace Quorvel.Game.Core;

/// <summary>Turns its object by RotationV3 degrees about its own axes every frame (per frame, not per second).</summary>
public sealed class Rotation : Behaviour
{
    public Vector3 RotationV3;
    protected override void Update() => Transform.Rotate(RotationV3);
}
