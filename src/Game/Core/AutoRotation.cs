/*
 * Turns its object each frame by axis times speed times frame time, in the space dirSpace picks.
 */
using System.Numerics;

namespace Quorvel.Game.Core;

public enum RotationSpace { world = 0, self = 1 }

public sealed class AutoRotation : Behaviour
{
    public RotationSpace dirSpace = RotationSpace.world;
    public float speed = 90f;
    public Vector3 axis = Vector3.UnitY;
    protected override void Update() => Transform.Rotate(axis * speed * Time.DeltaTime, dirSpace == RotationSpace.world);
}
