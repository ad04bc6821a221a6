using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The look shared by the pop-up screens: a dimmed backdrop that takes every tap, a white card
/// that pops in through <see cref="UIEffect"/>, and a coloured ribbon with the title. The builder
/// leaves the panel active so its behaviours wake; the caller hides it when done.
/// </summary>
public static class PanelKit
{
    public sealed class Parts
    {
        public SceneObject Root = null!;
        public Image Card = null!;
        public Text Title = null!;
    }

    public static Parts Build(string name, Transform parent, Vector2 cardSize, string title, Color ribbon, float cardY = 0)
    {
        var root = UiFactory.Node(name, parent);
        UiFactory.RectOf(root).Stretch();
        root.AddComponent<UIScreen>();
        UiFactory.FullScreen("Shade", root.Transform, UiFactory.Shade);
        var card = UiFactory.Image("Card", root.Transform, UiFactory.Panel, new Vector2(0.5f, 0.5f), new Vector2(0, cardY), cardSize);
        card.CornerRadius = 56;
        card.Shadow = true;
        card.OutlineColor = ribbon.Scale(0.7f);
        card.OutlineWidth = 8;
        var fx = card.SceneObject.AddComponent<UIEffect>();
        fx.Showtime = 0.4f;
        fx.Closetime = 0.25f;
        var band = UiFactory.Image("Ribbon", card.Transform, ribbon, new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(cardSize.X - 80, 150));
        band.CornerRadius = 40;
        band.Shadow = true;
        band.Gloss = true;
        band.OutlineColor = ribbon.Scale(0.6f);
        band.RaycastTarget = false;
        var t = UiFactory.Label("TitleTxt", band.Transform, title, 80, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cardSize.X - 140, 130));
        t.Outline = ribbon.Scale(0.45f);
        t.OutlineWidth = 6;
        return new Parts { Root = root, Card = card, Title = t };
    }

    public static void Open(SceneObject root, Image card)
    {
        root.SetActive(true);
        UIEffect.Open(card.SceneObject);
    }

    public static void Close(SceneObject root, Image card, Action? done = null)
    {
        if (!root.ActiveSelf) { done?.Invoke(); return; }
        UIEffect.Close(card.SceneObject, () => { root.SetActive(false); done?.Invoke(); });
    }
}
