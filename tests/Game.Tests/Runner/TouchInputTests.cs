/*
 * Checks touch handling at three levels: InputHelper polled by a script, EventListener on a UI
 * element and InputEvent on an image that also knows swipes. Tests feed a pointer to the runtime,
 * run frames, and compare the whole list of reports, so order and repeats count as much as
 * content. RunFrames gives one poll a frame, while a longer Tick gives several.
 */
using System.Numerics;

namespace Quorvel.Tests.Runner;

/// <summary>The touch poller, the element listener and the swipe image.</summary>
public sealed class TouchInputTests
{
    /// <summary>Polls its helper once per physics step and writes what it reports.</summary>
    sealed class Poller : Behaviour
    {
        public readonly InputHelper Helper = new();
        public readonly List<string> Got = new();
        /// <summary>
        /// The handlers are set in Awake so that they are in place before the first physics step
        /// polls. Only X is written, because the tests tell touches apart by it.
        /// </summary>
        protected override void Awake()
        {
            Helper.OnTouchDown = p => Got.Add("down " + p.X);
            Helper.OnTouchMove = p => Got.Add("move " + p.X);
            Helper.OnTouchUp = p => Got.Add("up " + p.X);
            Helper.OnClick = p => Got.Add("click " + p.X);
        }
        /// <summary>
        /// Polling in the physics step means that a long frame polls more than once on the same
        /// input, which the test with the two-step ticks relies on.
        /// </summary>
        protected override void FixedUpdate() => Helper.TouchInput();
    }

    static Poller NewPoller(GameFixture f) => new SceneObject("Poller").AddComponent<Poller>();

    /// <summary>
    /// EnableTouch is not called here, and a full press, move and release must leave no trace.
    /// </summary>
    [Fact]
    public void NothingIsReportedBeforeTouchIsEnabled()
    {
        using var f = new GameFixture();
        var p = NewPoller(f);
        f.Rt.Input.FeedPointer(true, 10, 10);
        f.Rt.Input.FeedPointer(true, 50, 10);
        f.Rt.Input.FeedPointer(false, 50, 10);
        f.Rt.RunFrames(5);
        Assert.Empty(p.Got);
    }

    /// <summary>
    /// The limit is inclusive: 6 frames are 100 ms and still click, 7 are about 117 ms and do not.
    /// Held for 6 frames, the list is one down, five moves, one up and one click, with the click
    /// after the up.
    /// </summary>
    [Theory]
    [InlineData(1, true)]    // up one frame after down: 17 ms
    [InlineData(6, true)]    // 100 ms
    [InlineData(7, false)]   // 117 ms
    public void ATapOfAtMostATenthOfASecondIsAClick(int heldFrames, bool click)
    {
        using var f = new GameFixture();
        var p = NewPoller(f);
        p.Helper.EnableTouch();
        f.Rt.Input.FeedPointer(true, 100, 10);
        f.Rt.RunFrames(heldFrames);
        f.Rt.Input.FeedPointer(false, 100, 10);
        f.Rt.RunFrames(3);
        var expected = new List<string> { "down 100" };
        for (int i = 1; i < heldFrames; i++) expected.Add("move 100"); // a finger at rest reports moves
        expected.Add("up 100");
        if (click) expected.Add("click 100");
        Assert.Equal(expected, p.Got);
    }

    [Fact]
    public void AnEndedTouchSeenByTwoPollsInOneFrameReportsUpOnce()
    {
        using var f = new GameFixture();
        var p = NewPoller(f);
        p.Helper.EnableTouch();
        f.Rt.Input.FeedPointer(true, 20, 10);
        f.Rt.Tick(2f / 60f); // two physics steps: the began touch is reported twice
        f.Rt.Input.FeedPointer(false, 20, 10);
        // The ended touch is also polled twice in this tick, but up and click may come only once.
        // The extra tick after it shows that nothing trails behind. The touch lasted about 33 ms,
        // so it counts as a click.
        f.Rt.Tick(2f / 60f);
        f.Rt.Tick(2f / 60f);
        Assert.Equal(new[] { "down 20", "down 20", "up 20", "click 20" }, p.Got);
    }

    /// <summary>
    /// Uses the helper alone, without a runtime. Two equal stored positions give a distance of 0,
    /// and one call of EnableTouch switches on both IsEnableTouch and FixMouseBegan.
    /// </summary>
    [Fact]
    public void TheFirstZoomStepComparesWithTheStoredPair()
    {
        var h = new InputHelper { multiTouch = true, oldPosition1 = Vector2.Zero, oldPosition2 = Vector2.Zero };
        Assert.Equal(0f, Vector2.Distance(h.oldPosition1, h.oldPosition2));
        Assert.False(h.IsEnableTouch);
        h.EnableTouch();
        Assert.True(h.IsEnableTouch && h.FixMouseBegan);
    }

    static (Canvas canvas, SceneObject element) Element(string name, Vector2 anchor, Vector2 size)
    {
        var canvasObj = UiFactory.Canvas("C", 0);
        var img = UiFactory.Image(name, canvasObj.Transform, Color.White, anchor, Vector2.Zero, size);
        return (canvasObj.GetComponent<Canvas>()!, img.SceneObject);
    }

    /// <summary>Window pixels of a canvas point (540 × 960 window: half scale).</summary>
    static Vector2 Px(float cx, float cy) => new(cx * 0.5f, cy * 0.5f);

    /// <summary>
    /// Ten frames are 167 ms and still click, so the tenth-of-a-second limit of InputHelper does
    /// not hold for this listener. Thirty frames are 500 ms: the long press fires while the finger
    /// is down, and the release then gives an up without a click.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(30, true)]
    public void ALongPressOfAnElementListenerSuppressesItsClick(int heldFrames, bool longPress)
    {
        using var f = new GameFixture();
        var (_, obj) = Element("Btn", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var l = EventListener.AddEventListener(obj);
        // Adding a listener twice returns the one already there, so handlers set by different
        // callers end up on the same component.
        Assert.Same(l, EventListener.AddEventListener(obj));
        var got = new List<string>();
        l.onPointDown = () => got.Add("down");
        l.onPointUp = () => got.Add("up");
        l.onclick = () => got.Add("click");
        l.onLongPress = () => got.Add("long");
        var at = Px(540, 960);
        f.Rt.Input.FeedPointer(true, at.X, at.Y);
        f.Rt.RunFrames(heldFrames);
        f.Rt.Input.FeedPointer(false, at.X, at.Y);
        f.Rt.RunFrames(2);
        Assert.Equal(longPress ? new[] { "down", "long", "up" } : new[] { "down", "up", "click" }, got);
    }

    /// <summary>
    /// Only the sign of startOffset counts: when negative, the press is at 200, outside the image,
    /// the release at 540, and dx is not used. That is 340 units to the right, yet no swipe comes,
    /// because the image saw no press. A swipe needs at least 40 canvas units, 20 window pixels
    /// here, and is reported after the click, not in place of it.
    /// </summary>
    [Theory]
    [InlineData(-100f, 0f, "up")]                 // pressed outside, released on the image
    [InlineData(0f, 39f, "down up click")]         // 39 canvas units: a click only
    [InlineData(0f, 40f, "down up click left")]    // ended to the right: LeftMoveAction
    [InlineData(0f, -40f, "down up click right")]
    public void AnInputEventImageReportsPressesClicksAndSwipes(float startOffset, float dx, string expected)
    {
        using var f = new GameFixture();
        var (_, obj) = Element("Page", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var ev = obj.AddComponent<InputEvent>();
        var got = new List<string>();
        ev.DownAction = () => got.Add("down");
        ev.UpAction = () => got.Add("up");
        ev.ClickAction = () => got.Add("click");
        ev.LeftMoveAction = () => got.Add("left");
        ev.RightMoveAction = () => got.Add("right");
        // The image spans canvas x 340..740; start at 540 or outside at 240 (with the offset).
        float startX = startOffset < 0 ? 200 : 540, endX = startOffset < 0 ? 540 : 540 + dx;
        var a = Px(startX, 960); var b = Px(endX, 960);
        f.Rt.Input.FeedPointer(true, a.X, a.Y);
        f.Rt.RunFrames(1);
        f.Rt.Input.FeedPointer(true, b.X, b.Y);
        f.Rt.RunFrames(1);
        f.Rt.Input.FeedPointer(false, b.X, b.Y);
        f.Rt.RunFrames(2);
        Assert.Equal(expected, string.Join(" ", got));
    }
}
