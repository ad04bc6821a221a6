/*
 * Holds the text keys under which EventManager files handlers and counts sends, grouped in nested
 * classes. The bus compares names ordinally, so sender and handler meet only when their texts
 * match to the letter; the constant's own name plays no part. Use the constants on both sides
 * rather than typing the text, because several texts are not what the constant's name suggests.
 * The values are compiled into the code that uses them, so assemblies that share them must be
 * rebuilt together after a change.
 */
namespace Quorvel.Game.Core;

/// <summary>The names of every event of the bus. The constant's name and the text that travels differ in places.</summary>
public static class MessageSystemEvents
{
    public static class Game
    {
        public const string NextLevel = "Game.NextLevel";
        public const string Replay = "Game.Replay";
        public const string GameStart = "Game.GameStart";
        public const string Revive = "Game.Revive";
        public const string ChangeGameStatus = "Game.ChangeGameStatus";
        public const string BossFightResult = "Game.BossFightResult";
        public const string ChaosFightResult = "Game.ChaosFightResult";
        public const string MakeCameraFollowObj = "Game.MakeCameraFollowObj";
        public const string MoveCamera = "Game.MoveCamera";
        public const string SetFieldOfViewOffset = "Game.SetFieldOfViewOffset";
        public const string BuildMap = "Game.BuildMap";
        /// <summary>
        /// The text says Diamond though the constant says Gold; a handler registered under
        /// "Game.UpdateGoldCount" would not be reached by a send through this constant.
        /// </summary>
        public const string UpdateGoldCount = "Game.UpdateDiamondCount";
        public const string MergeNow = "Game.MergeNow";
        public const string ShopDataUpdate = "Game.ShopDataUpdate";
        public const string GetReward = "Game.GetReward";
        public const string GetLevelGold = "Game.GetLevelGold";
        public const string GetRoadReward = "Game.GetRoadReward";
        public const string EnemyEnableRun = "Game.EnemyEnableRun";
        public const string EnemyHurtEffect = "Game.EnemyHurtEffect";
        /// <summary>
        /// The text ends in "Porp", so searching logs or SendCounts for the constant's name finds
        /// nothing.
        /// </summary>
        public const string TriggerProp = "Game.TriggerPorp";
        public const string SkillUpdate = "Game.SkillUpdate";
        public const string PlayerSizeChange = "Game.PlayerSizeChange";
        public const string SendLevelResultEvent = "Game.SendLevelResultEvent";
        public const string WatchVideo = "Game.WatchVideo";
        public const string BossFightEnd = "Game.BossFightEnd";
        /// <summary>
        /// Travels as "BossTriggerGound"; match that spelling wherever the text is compared.
        /// </summary>
        public const string BossTriggerGround = "Game.BossTriggerGound";
        public const string UpdateLevelProgress = "Game.UpdateLevelProgress";
        public const string GetChestKey = "Game.GetChestKey";
        public const string UpdatePlayerPower = "Game.UpdatePlayerPower";
        public const string SpecialBossFightUpdate = "Game.SpecialBossFightUpdate";
        /// <summary>
        /// The text ends in "Parnet", unlike the constant.
        /// </summary>
        public const string ChangeCameraParent = "Game.ChangeCameraParnet";
        public const string SpecialFightEnd = "Game.SpecialFightEnd";
    }

    /// <summary>
    /// These texts start with "Shot.", not with the class name, so a filter on "TeamFight." would
    /// match none of them.
    /// </summary>
    public static class TeamFight
    {
        public const string BossAttack = "Shot.BossAttack";
        public const string BossDeath = "Shot.BossDeath";
        public const string SoldierReadyFight = "Shot.SoldierReadyFight";
        public const string SoldierDeath = "Shot.SoldierDeath";
    }

    public static class Player
    {
        public const string Acce = "Player.Acce";
        public const string HitChestEnd = "Player.HitChestEnd";
        public const string DressUpdate = "Player.DressUpdate";
        /// <summary>
        /// Sent as "Player.Tranform", without the first s of the constant's name.
        /// </summary>
        public const string Transform = "Player.Tranform";
    }

    public static class UI
    {
        public const string OnFirstTouchDown = "UI.OnFirstTouchDown";
        public const string ShopRefresh = "UI.ShopRefresh";
        /// <summary>
        /// A separate key from Game.UpdateGoldCount: a send of one does not reach handlers of the
        /// other.
        /// </summary>
        public const string UpdateGold = "UI.UpdateGold";
        public const string UpdateDiamond = "UI.UpdateDiamond";
        public const string ShowTips = "UI.ShowTips";
        public const string DisableSetting = "UI.DisableSetting";
        public const string DisableGoldObj = "UI.DisableGoldObj";
        public const string OpenChest = "UI.OpenChest";
        public const string PlayGoldEff = "UI.PlayGoldEff";
        public const string ShowGoldObj = "UI.ShowGoldObj";
    }

    public static class AD
    {
        public const string RewardADClose = "AD.RewardADClose";
    }

    public static class Build
    {
        public const string UnlockBuild = "Build.UnlockBuild";
        public const string OutSoldier = "Build.OutSoldier";
        /// <summary>
        /// The text has "Solider" where the constant has "Soldier".
        /// </summary>
        public const string SoldierBoarding = "Build.SoliderBoarding";
        public const string AttackIsland = "Build.AttackIsland";
        public const string ReadyFight = "Build.ReadyFight";
        public const string EnableFightCamera = "Build.EnableFightCamera";
        public const string StartIslandFight = "Build.StartIslandFight";
        public const string IslandFightResult = "Build.IslandFightResult";
        public const string ExitFight = "Build.ExitFight";
    }

    /// <summary>Prefixes of the per-building names; the building id follows in decimal.</summary>
    public static class BuildPrefix
    {
        /// <summary>
        /// The closing dot makes this a different key from Build.UnlockBuild. Building 12 gives
        /// "Build.UnlockBuild.12", and since the bus knows no wildcards, a send to that name
        /// reaches only handlers registered for building 12.
        /// </summary>
        public const string UnlockBuild = "Build.UnlockBuild.";
        public const string BuildPlayOutAni = "Build.BuildPlayOutAni.";
        public const string BuildSoldierUpdate = "Build.BuildSoldierUpdate.";
        /// <summary>
        /// "Unlcok" is part of the key, here and in the next prefix, so build the full name from
        /// the constant plus the id.
        /// </summary>
        public const string DiamondUnlockBuild = "Build.DiamondUnlcokBuild.";
        public const string VideoUnlockBuild = "Build.VideoUnlcokBuild.";
    }
}
