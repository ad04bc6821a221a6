using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>A small dialog for a finished level: its button goes on to the next level.</summary>
public sealed class FinishDialog : Behaviour, IBackClosable
{
    public Button? NextBtn;

    protected override void Awake() => GameUI.AddBtnListener(NextBtn, NextLevel);

    /// <summary>The back key goes on, as the dialog's only button does.</summary>
    public void CloseByBack() => NextLevel();

    public void NextLevel()
    {
        SceneObject.SetActive(false);
        EventManager.Instance.Notify(MessageSystemEvents.Game.NextLevel);
    }

    public static FinishDialog Build(Transform parent)
    {
        var p = SimpleDialogLook.Build("FinishDialog", parent, UiTexts.Table(l => l.win, "Victory!"), UiFactory.Green, "star");
        var btn = SimpleDialogLook.Button(p.Card.Transform, "NextBtn", UiTexts.Table(l => l.nextlevel, "Next Level"), UiFactory.Green, 0);
        var d = p.Root.Attach(new FinishDialog { NextBtn = btn });
        p.Root.SetActive(false);
        return d;
    }
}

/// <summary>The look of the three small dialogs: a card with a ribbon title, an icon and buttons.</summary>
static class SimpleDialogLook
{
    public static PanelKit.Parts Build(string name, Transform parent, string title, Color color, string icon, int buttons = 1)
    {
        var p = PanelKit.Build(name, parent, new Vector2(820, 640 + (buttons - 1) * 150), title, color, -40);
        var img = UiFactory.Icon("Icon", p.Card.Transform, icon, new Vector2(0.5f, 0f), new Vector2(0, 290), 190);
        img.Shadow = true;
        return p;
    }

    public static Button Button(Transform card, string name, string caption, Color color, int row)
    {
        return UiFactory.Button(name, card, caption, color, new Vector2(0.5f, 1f), new Vector2(0, -110 - row * 150), new Vector2(560, 130), 58);
    }
}
