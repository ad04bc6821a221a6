/*
 * Checks that the skill cards on the start screen make room for an ad banner on another canvas and
 * return to their place when it goes. Positions are compared through CanvasRect, where y grows
 * downwards, so a bottom edge is the y position plus the height and "above" means a smaller
 * number.
 */
using System.Numerics;

namespace Quorvel.Tests.UI;

public sealed class BannerRoomTests
{
    /// <summary>Bottom edge (canvas units) of a rectangle.</summary>
    static float Bottom(RectTransform r) { var (p, s) = r.CanvasRect; return p.Y + s.Y; }
    static float Top(RectTransform r) => r.CanvasRect.pos.Y;

    [Fact]
    public void A_banner_lifts_the_skill_cards_clear_of_it_and_below_the_swipe_hint_and_they_come_back_when_it_goes()
    {
        using var s = new UiScene(level: 2);
        var hp = UiFactory.RectOf(s.Rt.UI.FindActive("SkillHpBtn")!);
        var gold = UiFactory.RectOf(s.Rt.UI.FindActive("SkillGoldBtn")!);
        var swipe = UiFactory.RectOf(s.Rt.UI.FindActive("SwipeTxt")!);
        // Taken before the banner exists, as the exact place and size to return to.
        var (restPos, restSize) = hp.CanvasRect;

        // a banner 100 units high at the foot of another canvas, as the ad service puts it
        var canvas = UiFactory.Canvas("AdCanvas", 800);
        var banner = UiFactory.Image("AdBanner", canvas.Transform, Color.Black, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(860, 100));
        banner.Rect.Pivot = new Vector2(0.5f, 1f);
        // Gives the layout time to notice the banner, as it does after hiding it below.
        s.Rt.RunSeconds(0.3f);
        float bannerTop = Top(banner.Rect);
        foreach (var card in new[] { hp, gold })
        {
            Assert.True(Bottom(card) <= bannerTop - 10, $"card bottom {Bottom(card)} over the banner at {bannerTop}");
            Assert.True(Top(card) >= Bottom(swipe), $"card top {Top(card)} over the swipe hint ending at {Bottom(swipe)}");
            // The cards must really have shrunk, but to no less than 0.85 of their size.
            Assert.InRange(card.Transform.LocalScale.X, 0.85f, 0.99f);
        }
        // the cards still take their taps
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));

        banner.SceneObject.SetActive(false);
        s.Rt.RunSeconds(0.3f);
        Assert.Equal(restPos, hp.CanvasRect.pos);
        Assert.Equal(restSize, hp.CanvasRect.size);
    }
}
