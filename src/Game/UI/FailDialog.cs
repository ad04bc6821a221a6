
namespace Quorvel.Game.UI;

/// <summary>A small dialog for a lost level: its button replays the level.</summary>
public sealed class FailDialog : Behaviour, IBackClosable
{
    public Button? ReplayBtn;

    protected override void Awake() => GameUI.AddBtnListener(ReplayBtn, Replay);

    /// <summary>The back key replays, as the dialog's only button does.</summary>
    public void CloseByBack() => Replay();

    public void Replay()
    {
        SceneObject.SetActive(false);
        EventManager.Instance.Notify(MessageSystemEvents.Game.Replay);
    }

    public static FailDialog Build(Transform parent)
    {
        var p = SimpleDialogLook.Build("FailDialog", parent, UiTexts.Table(l => l.fail, "Defeat"), UiFactory.Red, "cross");
        var btn = SimpleDialogLook.Button(p.Card.Transform, "ReplayBtn", ResultTexts.Get(ResultTexts.Replay), UiFactory.Blue, 0);
        var d = p.Root.Attach(new FailDialog { ReplayBtn = btn });
        p.Root.SetActive(false);
        return d;
    }
}
