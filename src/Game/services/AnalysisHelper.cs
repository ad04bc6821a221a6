/// <summary>Game start and level analytics. (Placeholder until the analytics clients land.)</summary>
public static class AnalysisHelper
{
    public static void OnGameStart() => Tovanek.Log.i("OnGameStart");
}
