
/*
 * Tests the event bus, its message values and the behaviours that register on it. Direct tests
 * call Register, Unregister and Notify on EventManager.Instance and inspect its listener lists.
 * The others go through MessageSystemBehaviour, whose handlers must disappear with their object
 * when a scene is reloaded or a copy is destroyed. EventManager.Instance is shared state, so each
 * test that uses it first creates a GameFixture and disposes it at the end.
 */
namespace Quorvel.Tests;

public class EventBusTests
{
    /// <summary>
    /// Handle is an instance method, so a registered delegate carries its Owner as Target. That
    /// lets a test read the listener order back as ids.
    /// </summary>
    sealed class Owner
    {
        public readonly List<string> Calls = new();
        public readonly string Id;
        public Owner(string id) { Id = id; }
        public void Handle(EventMessage? m) => Calls.Add(Id);
    }

    [Fact]
    public void SendingWithoutHandlersDoesNothing()
    {
        using var f = new GameFixture();
        var bus = EventManager.Instance;
        bus.Notify("Nobody.Listens", null);
        var o = new Owner("a");
        bus.Register("E", o.Handle);
        // Each use of o.Handle makes a new delegate, yet this finds the earlier one because
        // delegates are equal when target and method are equal.
        bus.Unregister("E", o.Handle);
        bus.Notify("E", new EventMessage(1));
        Assert.Empty(o.Calls);
        Assert.True(bus.eventListeners.ContainsKey("E")); // the entry stays, empty
    }

    [Fact]
    public void ARepeatedRegistrationIsHeldOnceAndMovesToTheEnd()
    {
        using var f = new GameFixture();
        var log = new List<string>();
        var a = new Owner("a"); var b = new Owner("b");
        EventHandlerAction ha = m => log.Add("a"), hb = m => log.Add("b");
        var bus = EventManager.Instance;
        bus.Register("E", a.Handle);
        bus.Register("E", b.Handle);
        bus.Register("E", a.Handle); // same owner and method: a new delegate value, the same handler
        bus.Notify("E");
        Assert.Single(a.Calls);
        Assert.Equal(2, bus.HandlerCount("E"));
        // Registering "a" again removes its old place and appends it, so the order is b, a rather
        // than a, b.
        Assert.Equal(new[] { "b", "a" }, bus.eventListeners["E"].Select(h => ((Owner)h.Target!).Id));
    }

    [Fact]
    public void HandlersSeeTheSameMessageInOrderAndRemovalDuringASendTakesEffectNextTime()
    {
        using var f = new GameFixture();
        var bus = EventManager.Instance;
        var seen = new List<(string, object?)>();
        EventHandlerAction second = m => seen.Add(("second", m));
        // This handler removes the next one while the send is running. The current send still
        // reaches both, so removal must not disturb a delivery in progress; the second Notify
        // reaches just the first.
        EventHandlerAction first = m => { seen.Add(("first", m)); bus.Unregister("E", second); };
        bus.Register("E", first);
        bus.Register("E", second);
        var msg = new EventMessage(5);
        bus.Notify("E", msg);
        Assert.Equal(new[] { ("first", (object?)msg), ("second", msg) }, seen);
        seen.Clear();
        bus.Notify("E", msg);
        Assert.Equal(new[] { "first" }, seen.Select(s => s.Item1));
    }

    [Fact]
    public void GetParamGivesDefaultsForAnAbsentValueAndFailsOnAWrongType()
    {
        // An absent value gives the type's default: 0, a zero vector, or null for a reference
        // type.
        Assert.Equal(0, new EventMessage().GetParam<int>());
        Assert.Equal(System.Numerics.Vector3.Zero, new EventMessage().GetParam<System.Numerics.Vector3>());
        Assert.Null(new EventMessage().GetParam<Action>());
        Assert.Equal(GameStatus.Win, new EventMessage(GameStatus.Win).GetParam<GameStatus>());
        // A boxed float cannot be unboxed as an int, so a mismatch between sender and handler
        // throws instead of being converted.
        Assert.Throws<InvalidCastException>(() => new EventMessage(1.5f).GetParam<int>());
    }

    sealed class Listener : MessageSystemBehaviour
    {
        public int Calls;
        /// <summary>
        /// Awake runs as part of adding the component, so this handler is in place before any frame
        /// has run.
        /// </summary>
        protected override void Awake() => RegisterEvent(MessageSystemEvents.Game.NextLevel, _ => Calls++);
    }

    /// <summary>
    /// Registration waits for Start because the event name contains Id, which the test assigns
    /// after AddComponent. In Awake, Id would still be 0 and both buildings would listen under the
    /// same name.
    /// </summary>
    sealed class Building : MessageSystemBehaviour
    {
        public int Id; public int Unlocks;
        protected override void Start() => RegisterEvent(MessageSystemEvents.BuildPrefix.UnlockBuild + Id, _ => Unlocks++);
    }

    [Fact]
    public void AfterASceneReloadOnlyTheNewSceneHandles()
    {
        using var f = new GameFixture();
        var made = new List<Listener>();
        f.Rt.Scenes.Register("S", _ => made.Add(new SceneObject("l").AddComponent<Listener>()));
        f.Rt.Scenes.LoadNow("S");
        // LoadNow built the first listener at once. This load is a request that the next frame
        // carries out, which is why a frame runs before the event is sent.
        f.Rt.Scenes.LoadScene("S");
        f.Rt.RunFrames(1);
        EventManager.Instance.Notify(MessageSystemEvents.Game.NextLevel);
        // The first listener hears nothing although the test still holds a reference to it, so its
        // handler went away with the old scene.
        Assert.Equal(new[] { 0, 1 }, made.Select(l => l.Calls));
        Assert.Equal(1, EventManager.Instance.HandlerCount(MessageSystemEvents.Game.NextLevel));
    }

    [Fact]
    public void PerBuildingNamesReachOnlyThatBuilding()
    {
        using var f = new GameFixture();
        var b7 = new SceneObject("b7").AddComponent<Building>(); b7.Id = 7;
        var b17 = new SceneObject("b17").AddComponent<Building>(); b17.Id = 17;
        f.Rt.RunFrames(1);
        // 17 also ends in 7, so a loose name match would show up here. The plain UnlockBuild event
        // without an id reaches neither building.
        EventManager.Instance.Notify("Build.UnlockBuild.7");
        EventManager.Instance.Notify(MessageSystemEvents.Build.UnlockBuild);
        Assert.Equal((1, 0), (b7.Unlocks, b17.Unlocks));
    }

    [Fact]
    public void ASecondHandlerUnderOneNameOnOneBehaviourIsRejected()
    {
        using var f = new GameFixture();
        var o = new SceneObject("x");
        var b = o.AddComponent<Twice>();
        // The bus itself accepts a repeated handler, but a behaviour holds one handler per event
        // name and throws on the second.
        Assert.Throws<ArgumentException>(() => b.RegisterTwice());
    }

    sealed class Twice : MessageSystemBehaviour
    {
        public void RegisterTwice() { RegisterEvent("E", _ => { }); RegisterEvent("E", _ => { }); }
    }
}

public class CopiedListenerTests
{
    sealed class Listener : MessageSystemBehaviour
    {
        public int Calls;
        protected override void Awake() => RegisterEvent(MessageSystemEvents.Game.MergeNow, _ => Calls++);
    }

    [Fact]
    public void DestroyingACopyLeavesTheOriginalsHandlersInPlace()
    {
        using var f = new GameFixture();
        var original = new SceneObject("o").AddComponent<Listener>();
        var copy = SceneObject.Instantiate(original);
        // The copy has registered a handler of its own, so there are two before either object is
        // destroyed.
        Assert.Equal(2, EventManager.Instance.HandlerCount(MessageSystemEvents.Game.MergeNow));
        SceneObject.Destroy(copy.SceneObject);
        // The destruction takes effect during this frame. Removing the copy's handler must not
        // match the original's, although both come from the same lambda.
        f.Rt.RunFrames(1);
        EventManager.Instance.Notify(MessageSystemEvents.Game.MergeNow);
        Assert.Equal((1, 0), (original.Calls, copy.Calls));
    }
}
