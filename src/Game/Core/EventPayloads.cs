/*
 * Small data carriers whose constructors store their arguments unchecked; any of them can travel
 * as the param of an EventMessage, and GetParam casts it back.
 */
using System.Numerics;

namespace Quorvel.Game.Core;

public sealed class OutInfo
{
    public int BuildId;
    public int SoldierNums;
    public OutInfo(int id, int nums) { BuildId = id; SoldierNums = nums; }
}

public sealed class IslandFightResultData
{
    public int Result;
    public int IslandId;
    public IslandFightResultData(int result, int id) { Result = result; IslandId = id; }
}

public sealed class GoldEffCallBack
{
    /// <summary>
    /// May be null, so test it before calling.
    /// </summary>
    public Action? callBack;
    public Vector3 originV3;
    public int Gold;
    public GoldEffCallBack(Vector3 origin, int reward, Action? call) { originV3 = origin; Gold = reward; callBack = call; }
}
