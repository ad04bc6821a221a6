namespace Quorvel.Game.Track;

/// <summary>What an arithmetic door does to the runner's strength.</summary>
public enum DoorOperation { Add = 0, Subtract = 1, Multiply = 2, Divide = 3 }

/// <summary>The weapon a weapon door hands out; indexes <see cref="PlayerWeapon.Weapons"/>.</summary>
public enum DoorWeaponEnum { Axe = 0, Hammer = 1, Knife = 2, Sword = 3 }

/// <summary>The look of a speed strip: speeding up or slowing down.</summary>
public enum SpeedEnum { Add = 0, Reduce = 1 }
