/*
 * Three states with fixed numbers; an unset field reads as Playing.
 */
using System.Numerics;

namespace Quorvel.Game.Core;

public enum GameStatus { Playing = 0, Fail = 1, Win = 2 }
