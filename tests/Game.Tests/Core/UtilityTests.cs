/*
 * Tests small helpers one at a time: the object pool, direction and number formatting, buttons,
 * coroutines, singletons, sound and vibration. Tests that need scene objects or game time first
 * create a GameFixture, because components, saved settings and the recorded audio and haptics
 * belong to its run. Time moves only through RunFrames and RunSeconds, so the order of an action,
 * the advance and the assertion is what each timing test checks.
 */
using System.Numerics;
using System.Text.Json;

namespace Quorvel.Tests;

public class UtilityTests
{
    /// <summary>
    /// A minimal pool member: Kind is the name the pool looks up, and Resets counts how often the
    /// object was handed out.
    /// </summary>
    sealed class Pooled : Behaviour, IObject
    {
        public string Kind = "Follower";
        public int Resets;
        public string objName => Kind;
        public bool isActive { get => SceneObject.ActiveSelf; set => SceneObject.SetActive(value); }
        public SceneObject obj => SceneObject;
        /// <summary>
        /// Switches the object on itself, since a returned or template object may be inactive when
        /// it is handed out.
        /// </summary>
        public void Reset(object pool) { Resets++; isActive = true; }
    }

    sealed class Pool : PoolTool<Pooled> { }

    [Fact]
    public void PoolsReuseReturnedObjectsByName()
    {
        using var f = new GameFixture();
        var pool = new SceneObject("pool").AddComponent<Pool>();
        var template = new SceneObject("t").AddComponent<Pooled>();
        template.SceneObject.SetActive(false);
        var other = new SceneObject("o").AddComponent<Pooled>();
        other.Kind = "Effect";
        pool.PoolList.Add(template); pool.PoolList.Add(other);
        var a = pool.Clone("Follower", new Vector3(1, 0, 0));
        Assert.True(a.isActive);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.Position);
        pool.Clear(a);
        // The only follower handed out has come back, so none is in use under that name.
        Assert.False(pool.IsBusy("Follower"));
        var b = pool.Clone("Follower", Vector3.Zero);
        Assert.Same(a, b);
        // One reset for the first Clone and one for the reuse, both on the same object.
        Assert.Equal(2, b.Resets);
        // The returned object is out again, so a third request has to produce a second one.
        var c = pool.Clone("Follower", Vector3.Zero);
        Assert.NotSame(b, c);
        Assert.Equal(2, pool.GetActive());
        pool.Clear();
        Assert.Equal(0, pool.GetActive());
        // The two objects handed out are now free; the templates in PoolList are not counted among
        // them.
        Assert.Equal(2, pool.FreeList.Count);
    }

    /// <summary>
    /// Angles run counter-clockwise from the positive x axis and snap to the nearest 45 degrees.
    /// (1, -0.1) lies at about -5.7 degrees and must give 0, not 360; (0.1, -1) lies at about 275.7
    /// and gives 270.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 45)]
    [InlineData(1, -0.1f, 0)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, 270)]
    [InlineData(0.1f, -1, 270)]
    public void EightWayDirections(float x, float y, int expected) => Assert.Equal(expected, Util.EightWay(Vector2.Zero, new Vector2(x, y)));

    [Fact]
    public void DictionaryJsonKeepsDataUnquotedAndEscapesTexts()
    {
        var d = new GameDictionary<string, string> { ["name"] = "cl\"ick\\", ["data"] = "{\"a\":1}" };
        // The template puts quotes around both values, yet the JSON object in "data" must come out
        // bare while the quote and backslash in "name" are escaped. Parsing the result proves
        // both.
        var json = d.ToJson("\"{0}\":\"{1}\"");
        using var doc = JsonDocument.Parse(json);
        Assert.Equal("cl\"ick\\", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("data").GetProperty("a").GetInt32());
    }

    [Fact]
    public void ClickableButtonFiresOnlyWhenSunkPastAQuarter()
    {
        using var f = new GameFixture();
        var b = new SceneObject("b").AddComponent<ClickableButton>();
        b.Offset = 20; b.Step = 4;
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        f.Rt.RunFrames(1);
        b.OnPointerDown(new PointerEvent());
        f.Rt.RunFrames(1); // 20 -> 16: above 15, not enough
        b.OnPointerUp(new PointerEvent());
        Assert.Equal(0, clicks);
        b.OnPointerDown(new PointerEvent());
        // Five steps of 4 pass the limit of 15 even from the full 20 (16, then 12), so this
        // release counts as a click.
        f.Rt.RunFrames(5);
        b.OnPointerUp(new PointerEvent());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AniEventActionsFireOnce()
    {
        using var f = new GameFixture();
        var e = new SceneObject("e").AddComponent<AniEvent>();
        int n = 0;
        e.OnAniEnd = () => n++;
        e.AniEnd(); e.AniEnd();
        // No action was set for the beginning, so this call must simply do nothing.
        e.AniBegin();
        Assert.Equal(1, n);
    }

    [Fact]
    public void SingletonIsMadeOnceAndPersists()
    {
        using var f = new GameFixture();
        var v = Vibrate.Instance;
        Assert.Same(v, Vibrate.Instance);
        Assert.Equal("Vibrate", v.SceneObject.Name);
        Assert.True(v.SceneObject.IsPersistent);
        Assert.Single(SceneObject.FindObjectsOfType<Vibrate>());
        v.DestroySelf();
    }

    [Fact]
    public void DelayedCallsRunOnGameTime()
    {
        using var f = new GameFixture();
        var host = new SceneObject("h").AddComponent<AniEvent>();
        int n = 0;
        // At half speed the 1 second delay needs 2 seconds of running: 1.5 gives 0.75 of game time
        // and no call, and 0.6 more makes 1.05 and fires it.
        f.Rt.Time.TimeScale = 0.5f;
        host.StartCoroutine(CoroutineHelper.CoroutineDelay(1f, () => n++));
        f.Rt.RunSeconds(1.5f);
        Assert.Equal(0, n);
        f.Rt.RunSeconds(0.6f);
        Assert.Equal(1, n);
    }
}

public class SoundAndVibrationTests
{
    [Fact]
    public void SoundSwitchSilencesEffectsButNotMusic()
    {
        using var f = new GameFixture();
        var sm = new SceneObject("s").AddComponent<SoundManager>();
        PlayerData.Instance.SoundSet = 0;
        sm.PlayingSound("Gold", 1f);
        Assert.Empty(f.Audio.Played);
        // Time for the music to start, which it must do although the effects are switched off.
        f.Rt.RunSeconds(0.6f);
        Assert.Equal("bgm", f.Audio.MusicClip);
        Assert.Equal(0.1f, f.Audio.MusicVolume);
        PlayerData.Instance.SoundSet = 1;
        PlayerData.Instance.MusicSet = 0;
        // Carries the changed MusicSet over to the audio output, whose volume is then checked to
        // be 0.
        SoundManager.ApplyMusicVolume();
        sm.PlayingSound("Gold", 1f);
        // Single also proves that the muted call was dropped and not played later.
        Assert.Equal(("Gold", 1f), f.Audio.Played.Single());
        Assert.Equal(0f, f.Audio.MusicVolume);
    }

    /// <summary>
    /// The second argument of Play is the interval: a repeat after 0.3 seconds falls inside the 0.5
    /// and is dropped, one after 0.6 is played.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.6f, 2)]
    public void PulsesKeepTheirInterval(float gap, int expected)
    {
        using var f = new GameFixture();
        var haptics = (NullHaptics)f.Rt.Haptics;
        Vibrate.Instance.Play(2, 0.5f);
        f.Rt.RunSeconds(gap);
        Vibrate.Instance.Play(2, 0.5f);
        Assert.Equal(expected, haptics.Played.Count);
        Assert.All(haptics.Played, p => Assert.Equal(HapticPattern.Failure, p));
        Vibrate.Instance.DestroySelf();
    }

    [Fact]
    public void AfterAReloadSoundsGoThroughTheNewManager()
    {
        using var f = new GameFixture();
        f.Rt.Scenes.Register("S", _ => new SceneObject("sm").AddComponent<SoundManager>());
        f.Rt.Scenes.LoadNow("S");
        var first = SoundManager.instance;
        f.Rt.Scenes.LoadScene("S");
        // LoadScene is followed by a frame to let the change of scene happen, unlike LoadNow
        // above.
        f.Rt.RunFrames(1);
        Assert.NotSame(first, SoundManager.instance);
        // Tearing down the old scene must leave the static reference on the new, living manager.
        Assert.False(SoundManager.instance!.IsDestroyed);
    }

    /// <summary>
    /// 9999 and 10000 stand on either side of the kept range; int.MinValue has no positive
    /// counterpart in an int, so code that flips the sign would go wrong there.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(9999)]
    [InlineData(10000)]   // past the kept texts
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void NumberTextsReadAsTheNumberAndAreKeptOnce(int v)
    {
        string inv = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(inv, NumberText.Of(v));
        Assert.Equal(inv + "%", NumberText.Percent(v));
        // Same object, not just equal text: percentages are kept for 0 to 100 and plain numbers
        // for 0 to 9999. Outside these ranges only the text is promised.
        if (v is >= 0 and <= 100) Assert.Same(NumberText.Percent(v), NumberText.Percent(v));
        if (v is >= 0 and < 10000) Assert.Same(NumberText.Of(v), NumberText.Of(v));
    }
}
