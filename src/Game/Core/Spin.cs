using System.Numerics;

namespace Quorvel.Game.Core;

/// <summary>Turns its object steadily (degrees per second about its own axes).</summary>
public sealed class Spin : Behaviour
{
    public Vector3 DegreesPerSecond = new(0, 90, 0);
    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
