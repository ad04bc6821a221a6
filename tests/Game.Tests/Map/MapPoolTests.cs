/*
 * Checks the life of pooled objects in MapPool: cloned from a template, busy while out, free again
 * after 0.2 s and then handed out once more. NewPool registers two templates with the runtime and
 * then adds them to the pool by name, in that order. One of them listens to the event bus, to show
 * that each copy has its own handler.
 */
using System.Numerics;

namespace Quorvel.Tests.Map;

/// <summary>The game scene's pool: objects go out active, come back after 0.2 s, and are reused.</summary>
public sealed class MapPoolTests : IDisposable
{
    readonly MapFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>A pooled object that listens to the bus, as followers do.</summary>
    public sealed class Listening : MapObj
    {
        public int Heard;
        /// <summary>
        /// Each object that wakes adds a handler, so Heard shows how often this very copy was
        /// registered.
        /// </summary>
        protected override void Awake() => RegisterEvent("Test.Ping", _ => Heard++);
    }

    MapPool NewPool()
    {
        f.Rt.Templates.Register("Puff", () => { var o = new SceneObject("Puff"); o.AddComponent<MapObj>().MapObjName = "Puff"; return o; });
        f.Rt.Templates.Register("Ear", () => { var o = new SceneObject("Ear"); o.AddComponent<Listening>().MapObjName = "Ear"; return o; });
        var pool = new SceneObject("MapPool").AddComponent<MapPool>();
        Assert.True(pool.AddTemplate("Puff"));
        Assert.True(pool.AddTemplate("Ear"));
        Assert.Same(pool, MapPool.Inst);
        return pool;
    }

    [Fact]
    public void AnObjectGoesOutActiveAndComesBackAfterAFifthOfASecondToBeReused()
    {
        var pool = NewPool();
        var a = pool.Clone("Puff", new Vector3(1, 2, 3));
        Assert.True(a.isActive);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Contains(a, pool.BusyList);
        // 0.1 s is still short of the 0.2 s, and the further 0.15 s make 0.25 s, which is past it.
        f.Rt.RunSeconds(0.1f);
        Assert.True(a.isActive);
        f.Rt.RunSeconds(0.15f);
        Assert.False(a.isActive);
        Assert.Contains(a, pool.FreeList);
        Assert.Same(a, pool.Clone("Puff", Vector3.Zero));
    }

    [Fact]
    public void CopiesOfAListeningObjectEachHearOnceAndTheTemplateNever()
    {
        var pool = NewPool();
        var one = (Listening)pool.Clone("Ear", Vector3.Zero);
        var two = (Listening)pool.Clone("Ear", Vector3.Zero);
        // The pool keeps the object it copies from in PoolList; it must not hear the event.
        var proto = (Listening)pool.PoolList.Single(p => p.objName == "Ear");
        Assert.Equal(0, f.Rt.Log.Errors);
        EventManager.Instance.Notify("Test.Ping");
        Assert.Equal((1, 1), (one.Heard, two.Heard));
        Assert.Equal(0, proto.Heard);
        // Destroying a copy takes only its own handler off the bus.
        SceneObject.Destroy(one.SceneObject);
        // The destruction needs a frame to take effect before the next event is sent.
        f.Rt.RunFrames(1);
        EventManager.Instance.Notify("Test.Ping");
        Assert.Equal((1, 2), (one.Heard, two.Heard));
    }

    [Fact]
    public void ATemplateWithoutAPooledObjectIsRefused()
    {
        f.Rt.Templates.Register("Rock", () => new SceneObject("Rock"));
        var pool = new SceneObject("MapPool").AddComponent<MapPool>();
        // "Rock" is registered but has no MapObj, and "Nothing" is not registered; neither may
        // leave an entry behind.
        Assert.False(pool.AddTemplate("Rock"));
        Assert.False(pool.AddTemplate("Nothing"));
        Assert.Empty(pool.PoolList);
    }
}
