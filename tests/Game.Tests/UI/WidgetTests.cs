/*
 * Exercises the small interface pieces one by one: health bar, coin flights, panel animation, tip,
 * toast, frame-rate overlay and world label. Most tests take a scene without the game screen and
 * put the widget on a canvas of their own; those that need the gold counter or the tip build the
 * whole screen. Each then starts an action, advances the runtime's clock and reads the state at
 * chosen moments, often just before and just after a change is due.
 */
using System.Numerics;

namespace Quorvel.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// Still a full runtime with the tables loaded, only without the game screen. It has to exist
    /// before Canvas() is called, as the tests do, because the widgets live in it.
    /// </summary>
    static UiScene Bare() => new(build: false);

    static SceneObject Canvas() => UiFactory.Canvas("TestCanvas", 0);

    [Fact]
    public void The_health_bar_slides_to_the_new_ratio_in_half_a_second_and_never_reads_below_zero()
    {
        using var s = Bare();
        var fill = UiFactory.Image("Fill", Canvas().Transform, Color.Red, Vector2.Zero, Vector2.Zero, new Vector2(100, 10));
        var text = UiFactory.Label("Hp", fill.Transform, "", 20, Vector2.Zero, Vector2.Zero, new Vector2(100, 10));
        var bar = fill.SceneObject.Attach(new Hpbar { HpSlider = fill, HpTxt = text });
        bar.InitHp(200);
        Assert.Equal("200", text.Value);
        Assert.Equal(1f, fill.FillAmount);

        // 200 - 50 = 150, a ratio of 0.75. The text changes at once while the fill slides for 0.5
        // s, so at 0.25 s it stands near 0.875.
        bar.UpdateHp(-50);
        Assert.Equal("150", text.Value);
        s.Rt.RunSeconds(0.25f);
        Assert.InRange(fill.FillAmount, 0.86f, 0.89f); // half way from 1 to 0.75
        s.Rt.RunSeconds(0.3f);
        Assert.Equal(0.75f, fill.FillAmount, 4);

        // 150 - 500 would be -350; both the text and CurrHp stop at 0.
        bar.UpdateHp(-500);
        Assert.Equal("0", text.Value);
        Assert.Equal(0, bar.CurrHp);
        s.Rt.RunSeconds(0.6f);
        Assert.Equal(0f, fill.FillAmount, 4);

        // The maximum is still the 200 given to InitHp, so 100 fills half the bar.
        bar.UpdateHp1(100);
        Assert.Equal("100", text.Value);
        s.Rt.RunSeconds(0.6f);
        Assert.Equal(0.5f, fill.FillAmount, 4);
    }

    static ResEffect Coins(UiScene s, out SceneObject pool)
    {
        var canvas = Canvas();
        pool = UiFactory.Node("Pool", canvas.Transform);
        UiFactory.RectOf(pool).Stretch();
        var template = UiFactory.Icon("Coin", pool.Transform, "coin", Vector2.Zero, Vector2.Zero, 40);
        var fx = canvas.AddComponent<ResEffect>();
        // Init takes the coin as a template and hides it, so it is not counted among the flying
        // coins later.
        fx.Init(pool, new List<SceneObject> { template.SceneObject });
        Assert.False(template.SceneObject.ActiveSelf);
        return fx;
    }

    [Fact]
    public void Twenty_coins_over_forty_units_arrive_over_about_six_seconds_and_the_last_one_pays_once()
    {
        using var s = Bare();
        var fx = Coins(s, out var pool);
        var arrivals = new List<(int arrived, double time)>();
        int payments = 0;
        fx.Play(0, new Vector3(100, 100, 0), new Vector3(140, 100, 0), 20, (n, count) =>
        {
            arrivals.Add((n, s.Rt.Time.GameTime));
            if (n == count) payments++;
        });
        // one coin per 0.05 s, spread at most 8 units (20 % of 40) around the start
        s.Rt.RunFrames(15);
        // Leaves out the pool node itself and the inactive objects, which include the template.
        var out1 = pool.GetComponentsInChildren<RectTransform>().Where(r => r.SceneObject != pool && r.SceneObject.ActiveSelf).ToList();
        Assert.InRange(out1.Count, 5, 6); // 0.25 s of frames; rounding may bring the sixth a frame early
        // The limit is 10.5 units: the spread of 8 with 0.5 to spare, plus 2 for the way already
        // flown.
        foreach (var r in out1) Assert.True(Vector2.Distance(r.Center, new Vector2(100, 100)) <= 8.5f + 40 * 0.05f);

        s.Rt.RunSeconds(7f);
        Assert.Equal(20, arrivals.Count);
        Assert.Equal(Enumerable.Range(1, 20), arrivals.Select(a => a.arrived));
        Assert.Equal(1, payments);
        // the first coin flies 2 s × ln 10 / 0.9 ≈ 5.1 s; the last leaves ≈ 0.95 s later
        Assert.InRange(arrivals[0].time, 5.0, 5.25);
        // The twentieth coin leaves after 19 × 0.05 = 0.95 s, so it lands near 5.12 + 0.95 = 6.07
        // s. No frame ran before Play, so GameTime can be read as time since the start.
        Assert.InRange(arrivals[^1].time, 5.95, 6.25);
        Assert.Equal(0, fx.FlightsInProgress);
        Assert.Equal(20, fx.CreatedCoins);

        // the next flight takes its coins from the pool
        fx.Play(0, Vector3.Zero, new Vector3(0, 40, 0), 20, null);
        s.Rt.RunSeconds(7f);
        // CreatedCoins stays at 20, so the second flight made none, and all 20 are back in the
        // list of kind 0, ready for reuse.
        Assert.Equal(20, fx.CreatedCoins);
        Assert.Equal(20, fx.objectPool[0].Count);
    }

    [Fact]
    public void A_flight_that_cannot_fly_reports_its_end_at_once()
    {
        using var s = Bare();
        var fx = Canvas().AddComponent<ResEffect>();
        var ends = new List<(int, int)>();
        // The callback comes once, inside Play, with arrived equal to count. A caller that pays
        // when the two are equal, as in the test above, is therefore still paid.
        fx.Play(0, Vector3.Zero, Vector3.One, 20, (n, c) => ends.Add((n, c))); // never initialised
        Assert.Equal(new[] { (20, 20) }, ends);
    }

    [Fact]
    public void Gold_flying_home_is_paid_once_when_it_lands_then_the_senders_action_runs()
    {
        using var s = new UiScene();
        int before = s.Pd.Gold, actions = 0;
        s.Send(MessageSystemEvents.UI.PlayGoldEff, new GoldEffCallBack(new Vector3(540, 960, 0), 75, () => actions++));
        s.Rt.RunSeconds(0.5f);
        Assert.Equal(before, s.Pd.Gold);
        s.Rt.RunSeconds(3f);
        Assert.Equal(before + 75, s.Pd.Gold);
        Assert.Equal(1, actions);
        Assert.Equal((before + 75).ToString(), s.Ui.DiamondCount!.Value);
    }

    [Fact]
    public void Gold_in_flight_when_the_scene_goes_away_is_still_paid_exactly_once()
    {
        using var s = new UiScene();
        s.Rt.Scenes.Register("Other", _ => { });
        int before = s.Pd.Gold, actions = 0;
        s.Send(MessageSystemEvents.UI.PlayGoldEff, new GoldEffCallBack(new Vector3(540, 960, 0), 40, () => actions++));
        s.Rt.RunSeconds(0.3f);
        // Leaving the scene pays the 40 during the load itself. The 3 s run afterwards would
        // reveal a second payment by a flight that had survived.
        s.Rt.Scenes.LoadNow("Other");
        Assert.Equal(before + 40, s.Pd.Gold);
        Assert.Equal(0, actions); // the screen that asked is gone; only the gold matters
        s.Rt.RunSeconds(3f);
        Assert.Equal(before + 40, s.Pd.Gold);
    }

    [Fact]
    public void A_panel_pops_in_and_out_and_a_show_during_the_close_keeps_it_open()
    {
        using var s = Bare();
        var panel = UiFactory.Node("Panel", Canvas().Transform);
        var fx = panel.AddComponent<UIEffect>();
        int shown = 0, closed = 0;
        fx.SetActive(true, () => shown++);
        Assert.Equal(0f, panel.Transform.LocalScale.X);
        s.Rt.RunSeconds(0.8f);
        Assert.Equal(1, shown);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);

        fx.SetActive(false, () => closed++);
        s.Rt.RunSeconds(0.6f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, closed);

        fx.SetActive(true);
        s.Rt.RunSeconds(0.8f);
        fx.SetActive(false, () => closed++);
        s.Rt.RunSeconds(0.2f);
        // Interrupts the close 0.2 s in. The panel returns to full scale and the close's callback
        // is dropped, which is why closed stays at 1.
        fx.SetActive(true);
        s.Rt.RunSeconds(1f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);
        Assert.Equal(1, closed);

        // it runs on real time: a paused game still sees its panels
        Time.TimeScale = 0f;
        // Closes with the time scale at 0. Disposing the scene sets the scale back to 1, so the
        // pause does not leak into other tests.
        fx.SetActive(false);
        s.Rt.RunSeconds(0.6f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_tip_shows_for_two_seconds_and_ignores_requests_while_up()
    {
        using var s = new UiScene();
        s.Send(MessageSystemEvents.UI.ShowTips);
        Assert.True(s.Active("Tips"));
        s.Rt.RunSeconds(1f);
        s.Send(MessageSystemEvents.UI.ShowTips);
        // Now 2.05 s after the first request. Had the second one restarted the time, the tip would
        // stay until 3 s.
        s.Rt.RunSeconds(1.05f);
        Assert.False(s.Active("Tips"));
        s.Send(MessageSystemEvents.UI.ShowTips);
        Assert.True(s.Active("Tips"));
    }

    [Fact]
    public void Overlapping_toasts_keep_the_toast_up_until_the_last_expires_and_it_survives_a_load()
    {
        using var s = Bare();
        s.Rt.Scenes.Register("Other", _ => { });
        var toast = ToastCanvas.Ensure();
        Assert.Same(toast, ToastCanvas.Ensure());
        toast.Show("one", 2f);
        s.Rt.RunSeconds(1f);
        // The first toast ends at 2 s and this one at 3 s. The checks at 2.9 s and 3.1 s show that
        // the end of the first does not hide the second.
        toast.Show("two", 2f);
        Assert.Equal("two", toast.ToastText!.Value);
        s.Rt.Scenes.LoadNow("Other");
        s.Rt.RunSeconds(1.9f);
        Assert.True(toast.Toast!.ActiveSelf);
        s.Rt.RunSeconds(0.2f);
        Assert.False(toast.Toast.ActiveSelf);
        Assert.Equal(0, toast.ShowCounter);
    }

    [Fact]
    public void The_frame_rate_overlay_counts_the_frames_of_each_second()
    {
        using var s = Bare();
        var fps = DrawFps.Create(Canvas().Transform);
        Assert.Same(fps, DrawFps.Instance);
        // The text stays empty until a whole second has been counted; 1.1 s in, it holds the 60
        // frames of the first one.
        s.Rt.RunSeconds(0.9f);
        Assert.Equal("", fps.line);
        s.Rt.RunSeconds(0.2f);
        Assert.Equal(60f, fps.fps, 0);
        Assert.Equal("FPS:        60", fps.line);
        Assert.Equal(fps.line, fps.label!.Value);
    }

    [Fact]
    public void A_world_label_stays_over_its_object()
    {
        using var s = Bare();
        var camObj = new SceneObject("Cam");
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(2, 1, 0);
        var canvas = Canvas();
        var label = UiFactory.Node("Label", canvas.Transform);
        UiFactory.RectOf(label).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        label.Attach(new TargetPos { mainCamera = cam, mainCanvas = canvas.GetComponent<Canvas>(), Build = target.Transform });
        s.Rt.RunFrames(1);
        var sp = cam.WorldToScreenPoint(target.Transform.Position);
        var expected = s.Rt.UI.ScreenToCanvas(new Vector2(sp.X, sp.Y));
        Assert.True(Vector2.Distance(expected, UiFactory.RectOf(label).Center) < 0.01f);
        // A second position shows that the label follows on each update and is not just placed
        // once. The screen point must be worked out again, since it belongs to the old position.
        target.Transform.Position = new Vector3(-3, 0, 0);
        s.Rt.RunFrames(1);
        sp = cam.WorldToScreenPoint(target.Transform.Position);
        Assert.True(Vector2.Distance(s.Rt.UI.ScreenToCanvas(new Vector2(sp.X, sp.Y)), UiFactory.RectOf(label).Center) < 0.01f);
    }
}
