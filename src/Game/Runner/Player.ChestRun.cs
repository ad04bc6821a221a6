using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>
/// The end of a lane without a finale fight: the runner stops at the destination, turns into a giant
/// (or swings a giant bat), smashes the chest, and the chest's counter fills the level-reward bar.
/// </summary>
public sealed partial class Player
{
    public Transform? ResultPlayerPos;
    public SceneObject? Chest;
    public SceneObject? ChestLabel;
    public TextLabel? ChestValue;
    /// <summary>The chest's counter as shown, and the level-reward percentage it fills up to.</summary>
    int chestCounter, chestTarget;
    /// <summary>Seconds from reaching the destination to the giant (or bat) standing at the result spot.</summary>
    public const float TransformSeconds = 0.8f;

    bool chestRunStarted, chestOpening;
    readonly int hChestHit = Animator.StringToHash("T_Hit"), hChestOpen = Animator.StringToHash("T_OPEN");

    void OnDestination(Collider destination)
    {
        if (chestRunStarted) return; // once per level, also if the giant lands in the trigger again
        chestRunStarted = true;
        NotifyEvent(MessageSystemEvents.Game.TriggerProp, new EventMessage(Record(2, "_0")));
        SoundManager.instance?.PlayingSound("LevelComplete", 1f);
        var parent = destination.Transform.Parent;
        if (parent != null)
        {
            foreach (var c in parent.Children)
            {
                switch (c.Name)
                {
                    case "pos": ResultPlayerPos = c; break;
                    case "pf_dabaoxiang": Chest = c.SceneObject; break;
                    case "ChestLabel":
                        ChestLabel = c.SceneObject;
                        ChestValue = c.SceneObject.GetComponentInChildren<TextLabel>(true) ?? ChestValue;
                        break;
                }
            }
        }
        if (Chest != null) ChestMotion.Equip(Chest);
        bool giant = Rand.Value < 0.5f;
        StartCoroutine(giant ? GiantForm() : BatForm());
        AcceptInput = false;
        HideCountLabel = true;
    }

    void StartTransformPuff()
    {
        PlayerSphere?.SetActive(false);
        PlayerCar?.SetActive(false);
        PlayerTanke?.SetActive(false);
        ChangeEffect?.SetActive(true);
    }

    void StandOnResultSpot()
    {
        Transform.LocalScale = new Vector3(2f);
        if (ResultPlayerPos != null) Transform.Position = ResultPlayerPos.Position;
    }

    IEnumerator GiantForm()
    {
        StartTransformPuff();
        yield return new WaitForSeconds(TransformSeconds);
        StandOnResultSpot();
        if (PlayerAniC != null)
        {
            PlayerAniC.SceneObject.SetActive(true);
            PlayerAniC.SetBool(hRun, false); // the giant stands to strike
            // The second strike steps into the chest; the procedural poses keep the figure on its spot.
            PlayerAniC.SetTrigger(Rand.Value < 0.5f ? hHit1 : hHit2);
        }
        yield return new WaitForSeconds(TransformSeconds);
        ChangeEffect?.SetActive(false);
    }

    IEnumerator BatForm()
    {
        StartTransformPuff();
        yield return new WaitForSeconds(TransformSeconds);
        StandOnResultSpot();
        PlayerBangqiugun?.SetActive(true);
        yield return new WaitForSeconds(TransformSeconds);
        ChangeEffect?.SetActive(false);
    }

    /// <summary>The moment of impact on the chest: the counter starts filling the level-reward bar.</summary>
    public void HitChestEnd(EventMessage? m)
    {
        PlayerAniC?.SceneObject.SetActive(false);
        if (BrokenEffect != null)
        {
            if (Chest != null) BrokenEffect.Transform.Position = Chest.Transform.Position + Vector3.UnitY * 1.5f;
            BrokenEffect.SetActive(true);
        }
        Chest?.GetComponent<Animator>()?.SetTrigger(hChestHit);
        var pd = PlayerData.Instance;
        pd.LevelRewardProgressValue += 100;
        chestCounter = 0;
        chestTarget = Math.Min(pd.LevelRewardProgressValue, 100);
        ChestLabel?.SetActive(true);
    }

    /// <summary>One percent per physics step; 0.4 s after the target is shown the chest opens.</summary>
    void UpdateChestCounter()
    {
        if (chestCounter >= chestTarget) return;
        chestCounter++;
        if (chestCounter >= chestTarget) chestCounter = chestTarget;
        if (ChestValue != null) ChestValue.Text = NumberText.Percent(chestCounter);
        if (chestCounter == chestTarget && !chestOpening)
        {
            chestOpening = true;
            StartCoroutine(CoroutineHelper.CoroutineDelay(0.4f, WinOpenChest));
        }
    }

    void WinOpenChest()
    {
        PlayerData.Instance.LevelRewardProgressValue = 0;
        Chest?.GetComponent<Animator>()?.SetTrigger(hChestOpen);
        NotifyEvent(MessageSystemEvents.Game.GetReward);
        NotifyEvent(MessageSystemEvents.Game.SendLevelResultEvent, new EventMessage(1));
    }

    /// <summary>A track-record entry: strength now, "_", the kind, then the suffix.</summary>
    public string Record(int kind, string suffix) =>
        CurrentPlayerHP.ToString(CultureInfo.InvariantCulture) + "_" + kind.ToString(CultureInfo.InvariantCulture) + suffix;
}
