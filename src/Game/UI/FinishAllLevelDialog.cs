
namespace Quorvel.Game.UI;

/// <summary>The dialog shown when every level is done: play again, or rate the game on its store page.</summary>
public sealed class FinishAllLevelDialog : Behaviour, IBackClosable
{
    public Button? ReplayBtn, StoreBtn;

    /// <summary>Opens a web or store address on the device (the host sets it; without one the request is only logged).</summary>
    static readonly RunLocal<Action<string>?> UrlOpenerSlot = new();
    public static Action<string>? UrlOpener { get => UrlOpenerSlot.Value!; set => UrlOpenerSlot.Value = value; }

    protected override void Awake()
    {
        GameUI.AddBtnListener(ReplayBtn, Replay);
        GameUI.AddBtnListener(StoreBtn, GoAppStore);
    }

    /// <summary>The back key plays again (the store page is only ever opened by its button).</summary>
    public void CloseByBack() => Replay();

    public void Replay()
    {
        SceneObject.SetActive(false);
        EventManager.Instance.Notify(MessageSystemEvents.Game.Replay);
    }

    /// <summary>The app's page in the store of this build, addressed by the app's own package identifier.</summary>
    public static string StoreAddress()
    {
        var vs = VersionStyle.Instance;
        var id = Uri.EscapeDataString(vs?.bundleIdentifier ?? "");
        return vs?.Channel == eChannel.IOS
            ? "itms-apps://itunes.apple.com/app/" + id
            : "market://details?id=" + id;
    }

    public void GoAppStore()
    {
        var url = StoreAddress();
        GameLog.i("open store page " + url);
        ServiceRecorder.Record("platform", "url", "OpenURL", new[] { new KeyValuePair<string, string>("url", url) });
        UrlOpener?.Invoke(url);
    }

    public static FinishAllLevelDialog Build(Transform parent)
    {
        var p = SimpleDialogLook.Build("FinishAllLevelDialog", parent, ResultTexts.Get(ResultTexts.AllLevels), UiFactory.Purple, "star", buttons: 2);
        var replay = SimpleDialogLook.Button(p.Card.Transform, "ReplayBtn", ResultTexts.Get(ResultTexts.Replay), UiFactory.Blue, 1);
        var store = SimpleDialogLook.Button(p.Card.Transform, "StoreBtn", ResultTexts.Get(ResultTexts.RateUs), UiFactory.Green, 0);
        var d = p.Root.Attach(new FinishAllLevelDialog { ReplayBtn = replay, StoreBtn = store });
        p.Root.SetActive(false);
        return d;
    }
}
