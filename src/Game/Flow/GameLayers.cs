/*
 * Gives physics layer numbers their names in one call. Scene registration and the level file check
 * both make that call before registering templates, keeping this order.
 */
using System.Numerics;

namespace Quorvel.Game.Flow;

/// <summary>Names of the physics layers the game uses.</summary>
public static class GameLayers
{
    public static void Define()
    {
        Layers.Define(8, "Ground");
        Layers.Define(9, "Man");
        Layers.Define(10, "MergeMan");
        Layers.Define(11, "Player");
        Layers.Define(12, "Props");
        Layers.Define(13, "Enemy");
        Layers.Define(14, "Boss");
        Layers.Define(15, "Follower");
        Layers.Define(22, "AIBarrier");
        Layers.Define(24, "Barrier");
    }
}
