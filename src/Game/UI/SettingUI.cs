using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The settings screen, announced for now: it pauses the game while open (time scale 0) and
/// resumes it on closing, then runs <see cref="CloseCallBack"/>. The switches come with the full screen.
/// </summary>
public sealed class SettingUI : MessageSystemBehaviour
{
    public SceneObject? Root;
    public Image? Card;
    public Button? BackBtn;
    public Action? CloseCallBack;
    public bool IsOpen { get; private set; }

    protected override void Awake() => GameUI.AddBtnListener(BackBtn, Close);

    public void Show()
    {
        Time.TimeScale = 0f;
        IsOpen = true;
        if (Root != null && Card != null) PanelKit.Open(Root, Card);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Time.TimeScale = 1f;
        if (Root != null && Card != null) PanelKit.Close(Root, Card);
        CloseCallBack?.Invoke();
    }

    protected override void OnDestroyed()
    {
        // Leaving the scene with the panel open must not leave the next one paused.
        if (IsOpen) Time.TimeScale = 1f;
    }

    public static SettingUI Build(Transform parent)
    {
        var p = PanelKit.Build("SettingUI", parent, new Vector2(820, 640), UiTexts.Table(l => l.settings, "Settings"), UiFactory.Blue, -60);
        var card = p.Card.Transform;
        var gear = UiFactory.Icon("Icon", card, "gear", new Vector2(0.5f, 0f), new Vector2(0, 260), 170, UiFactory.Grey);
        gear.Shadow = true;
        UiFactory.InkLabel("SoonTxt", card, UiTexts.Get(UiTexts.ComingSoon), 64, new Vector2(0.5f, 0f), new Vector2(0, 410), new Vector2(720, 100));
        var back = UiFactory.Button("BackBtn", card, UiTexts.Table(l => l.bcg, "Back to Game"), UiFactory.Green, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(560, 130), 54);
        var ui = p.Root.Attach(new SettingUI
        {
            Root = p.Root,
            Card = p.Card,
            BackBtn = back,
        });
        p.Root.SetActive(false);
        return ui;
    }
}
