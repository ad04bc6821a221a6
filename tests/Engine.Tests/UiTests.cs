/*
 * Tests pointer clicks, taps by name and the layout arithmetic of RectTransform. Scenes are built
 * by hand under a live Runtime: a canvas object with a stretched RectTransform, then children
 * placed by anchor, offset, size and pivot. Clicks travel from fed pointer input through RunFrames
 * to the button listeners, whereas Tap calls them directly and CanvasRect can be read without
 * running a frame. Expected positions are in canvas units with y growing downward, not in window
 * pixels.
 */
using System.Numerics;

namespace Quorvel.Tests;

public class UiTests
{
    /// <summary>
    /// Both buttons get the same centred 400 by 200 rectangle, so they overlap completely. Tuple
    /// elements are evaluated left to right, so "Front" is created last and lies on top.
    /// </summary>
    static (SceneObject canvas, Button back, Button front) TwoButtons(Runtime rt)
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        Button Make(string name)
        {
            var o = new SceneObject(name, canvas.Transform);
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
            o.AddComponent<Image>();
            return o.AddComponent<Button>();
        }
        return (canvas, Make("Back"), Make("Front"));
    }

    [Fact]
    public void ClickGoesToTheTopElementOnlyWhenReleasedOverIt()
    {
        using var rt = new Runtime();
        rt.Input.ScreenWidth = 540; rt.Input.ScreenHeight = 960;
        var (_, back, front) = TwoButtons(rt);
        int backClicks = 0, frontClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        front.OnClick.AddListener(() => frontClicks++);
        // The window is half of the 1080 by 1920 canvas, so (270, 480) is its centre, over both
        // buttons. Press and release are queued before any frame runs, and the pair must still
        // count as one click.
        rt.Input.FeedPointer(true, 270, 480);
        rt.Input.FeedPointer(false, 270, 480);
        rt.RunFrames(3);
        Assert.Equal((0, 1), (backClicks, frontClicks));
        // pressed on the button, released elsewhere: no click
        rt.Input.FeedPointer(true, 270, 480);
        rt.RunFrames(1);
        rt.Input.FeedPointer(false, 10, 10);
        rt.RunFrames(2);
        Assert.Equal(1, frontClicks);
    }

    [Fact]
    public void TapByNameReachesHiddenElementsButNotInactiveOnes()
    {
        using var rt = new Runtime();
        var (_, back, front) = TwoButtons(rt);
        int backClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        // "Back" is covered by "Front" and a pointer could not reach it, but a tap by name ignores
        // stacking. An inactive or unknown name gives false.
        Assert.True(rt.UI.Tap("Back"));
        Assert.Equal(1, backClicks);
        back.SceneObject.SetActive(false);
        Assert.False(rt.UI.Tap("Back"));
        Assert.False(rt.UI.Tap("Nothing"));
    }

    [Fact]
    public void RectsFollowAnchorsPivotAndTheWindowShape()
    {
        using var rt = new Runtime();
        rt.Input.ScreenWidth = 540; rt.Input.ScreenHeight = 960;
        var canvas = new SceneObject("c");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var o = new SceneObject("x", canvas.Transform);
        var r = o.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-50, 50), new Vector2(100, 100), new Vector2(1, 0));
        var (p, s) = r.CanvasRect;
        // The anchor is the top right corner and the pivot the element's own top right. Its right
        // edge is at 1080 - 50 = 1030, so its left edge is at 1030 - 100 = 930, and its top is at
        // 50.
        Assert.Equal(new Vector2(1080 - 150, 50), p);
        Assert.Equal(new Vector2(100, 100), s);
        rt.Input.ScreenWidth = 1080; rt.Input.ScreenHeight = 1080; // wider window: canvas grows in width
        (p, _) = r.CanvasRect;
        // In the square window the canvas keeps its height of 1920, so the scale is 1080 / 1920 =
        // 0.5625 and the width becomes 1080 / 0.5625 = 1920.
        Assert.Equal(1920 - 150, p.X, 3);
    }
    [Fact]
    public void A_scaled_panel_carries_its_children_inside_it_at_the_same_scale()
    {
        using var rt = new Runtime();
        rt.Input.ScreenWidth = 1080; rt.Input.ScreenHeight = 1920;
        var canvas = new SceneObject("c");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var panel = new SceneObject("panel", canvas.Transform);
        var pr = panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 600));
        var label = new SceneObject("label", panel.Transform);
        var lr = label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(400, 100));
        var fill = new SceneObject("fill", panel.Transform);
        var fr = fill.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
        var (lp, ls) = lr.CanvasRect;
        // The panel is centred at (540, 960), so its top left is (140, 660). The label's centre is
        // 200 below that top edge, at (540, 860), and half its size less gives (340, 810).
        Assert.Equal(new Vector2(340, 810), lp);
        Assert.Equal(new Vector2(400, 100), ls);

        panel.Transform.LocalScale = new Vector3(0.5f);
        var (pp, ps) = pr.CanvasRect;
        Assert.Equal(new Vector2(340, 810), pp);
        Assert.Equal(new Vector2(400, 300), ps);
        (lp, ls) = lr.CanvasRect;
        // The panel now starts at y 810 and the offset of 200 shrinks to 100, so the label's
        // centre is (540, 910). Subtracting half of 200 by 50 gives (440, 885).
        Assert.Equal(new Vector2(440, 885), lp); // half as far below the panel's top, half the size
        Assert.Equal(new Vector2(200, 50), ls);
        var (fp, fs) = fr.CanvasRect;
        Assert.Equal(pp + new Vector2(5, 5), fp); // a stretched child keeps its margins, scaled once
        // Margins of 10 become 5 on each side, which takes 10 off both width and height.
        Assert.Equal(ps - new Vector2(10, 10), fs);
    }
}
