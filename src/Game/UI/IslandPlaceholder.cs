/*
 * Builds the screen in one pass and keeps no state or per-frame work of its own. Nodes are made
 * from parent to child: a canvas, a stretched root with the UIScreen component, then the backdrop,
 * the labels, the diamond pill and the button. The button's listener is the only control path out,
 * and it loads the game scene.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>The island scene until the islands are built: the diamonds, a word that they are coming, and the way back to the level.</summary>
public static class IslandPlaceholder
{
    public static void Build(Runtime rt)
    {
        var canvas = UiFactory.Canvas("IslandCanvas", 10);
        var screen = UiFactory.Node("Islands", canvas.Transform);
        UiFactory.RectOf(screen).Stretch();
        screen.AddComponent<UIScreen>();
        var bg = UiFactory.FullScreen("Sea", screen.Transform, Color.Hex(0x2D9CDB));
        bg.GradientBottom = Color.Hex(0x1B6FA8);
        // The sea, island and grass are decoration, so each is taken out of raycasts and does not
        // catch presses.
        bg.RaycastTarget = false;
        var island = UiFactory.Image("Island", screen.Transform, Color.Hex(0xF2D49B), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(760, 420));
        // The radius is half the 420 height, which turns the short sides into full half circles;
        // change both together. The grass follows the same rule with 140 for 280.
        island.CornerRadius = 210;
        island.Shadow = true;
        island.OutlineColor = Color.Hex(0xD9B77A);
        island.OutlineWidth = 10;
        island.RaycastTarget = false;
        // Parented to the island, so its offset counts from the island's centre and it moves along
        // with it.
        var grass = UiFactory.Image("Grass", island.Transform, Color.Hex(0x6FCF97), new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(600, 280));
        grass.CornerRadius = 140;
        grass.GradientBottom = Color.Hex(0x27AE60);
        grass.RaycastTarget = false;
        UiFactory.Icon("Flag", grass.Transform, "star", new Vector2(0.5f, 0.5f), Vector2.Zero, 150, UiFactory.Gold).Shadow = true;

        var title = UiFactory.Label("TitleTxt", screen.Transform, UiTexts.Get(UiTexts.Islands), 120, new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(900, 160));
        title.Outline = UiFactory.BlueDark;
        title.OutlineWidth = 8;
        UiFactory.Label("SoonTxt", screen.Transform, UiTexts.Get(UiTexts.ComingSoon), 72, new Vector2(0.5f, 0.5f), new Vector2(0, 360), new Vector2(900, 110), UiFactory.Cream);

        var gems = UiFactory.Pill("DiamondObj", screen.Transform, Color.Hex(0x1E2A44, 0.72f), new Vector2(1f, 0f), new Vector2(-190, 130), new Vector2(300, 96));
        gems.OutlineColor = Color.Hex(0xFFFFFF, 0.85f);
        gems.OutlineWidth = 4;
        UiFactory.Icon("Gem", gems.Transform, "gem", new Vector2(0f, 0.5f), new Vector2(44, 0), 100).Shadow = true;
        // The balance is read once, here; the label is not bound to later changes of Diamond.
        UiFactory.Label("DiamondTxt", gems.Transform, PlayerData.Instance.Diamond.ToString(CultureInfo.InvariantCulture), 60,
            new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(180, 84), UiFactory.Sky).Outline = UiFactory.BlueDark;

        // Anchor y runs from 0 at the top to 1 at the bottom and offsets grow downward, so -260
        // lifts the button above the bottom edge.
        var back = UiFactory.Button("BackBtn", screen.Transform, UiTexts.Table(l => l.returnstr, "Return"), UiFactory.Orange,
            new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(520, 150), 64);
        GameUI.AddBtnListener(back, () => Scenes.LoadScene(GameScenes.Game));
    }
}
