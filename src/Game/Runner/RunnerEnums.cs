/*
 * Fixes the numeric values of the runner's dress elements, weapons and vehicle shapes.
 */
using System.Numerics;

namespace Quorvel.Game.Runner;

public enum DressElementEnum { Normal = 0, Wind = 1, Thunder = 2, Fire = 3, Ice = 4 }

public enum WeaponEnum { Normal = 0, Axe = 1, Bow = 2 }

public enum EnumTransform { Car = 0, Sphere = 1, Tanke = 2 }
