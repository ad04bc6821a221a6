using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Tests;

public class UiTests
{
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
        Assert.Equal(new Vector2(1080 - 150, 50), p);
        Assert.Equal(new Vector2(100, 100), s);
        rt.Input.ScreenWidth = 1080; rt.Input.ScreenHeight = 1080; // wider window: canvas grows in width
        (p, _) = r.CanvasRect;
        Assert.Equal(1920 - 150, p.X, 3);
    }
}
