/*
 * Checks the object pool by building one component in a quiet runtime and drawing clones from it.
 * The pool fills a queue per tag when it starts, and spawning cycles through that queue, so a
 * clone still in use is taken back once the others have been handed out. The tests get their pool
 * from one helper, which resets the match statics first because the mode flag decides the pool
 * size.
 */
using System.Numerics;
using Pinvale.Engine;
using Pinvale.Game;

namespace Pinvale.Game.Tests.Match;

public class ObjectPoolTests
{
    static (Runtime rt, objectpoler pool) Pool(bool twoPlayers)
    {
        // The flag goes in after the reset and before the component is built, so it holds whenever
        // the pool reads it.
        MatchStatics.Reset();
        GlobalGameHandler.isOvO = twoPlayers;
        var rt = QuietRuntime.Create();
        objectpoler pooler = null!;
        rt.Build(() =>
        {
            pooler = rt.CreateObject("Pool").AddComponent<objectpoler>();
            // The size of 3 is replaced at start by 60 or 120, depending on the mode.
            pooler.pools.Add(new objectpoler.Pool { tag = "spark", template = new SceneObject("spark"), size = 3 });
        });
        rt.Frame(1f / 60f);
        return (rt, pooler);
    }

    [Theory]
    [InlineData(false, 60)]
    [InlineData(true, 120)]
    public void Pool_is_filled_with_hidden_clones_sized_by_the_mode(bool twoPlayers, int size)
    {
        var (rt, pooler) = Pool(twoPlayers);
        Assert.Same(pooler, objectpoler.Instacnce);
        Assert.Equal(size, pooler.pools[0].size);
        var queue = pooler.poolDictionary["spark"];
        Assert.Equal(size, queue.Count);
        Assert.All(queue, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Spawning_hands_out_the_oldest_clone_at_the_pose_and_reuses_it_after_a_full_round()
    {
        var (rt, pooler) = Pool(false);
        var rotation = Transform.FromEuler(0, 90, 0);
        var first = pooler.SpawmFromPool("spark", new Vector3(1, 2, 3), rotation)!;
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.Equal(rotation, first.Transform.Rotation);

        // One clone is out already, so these 59 calls complete the round of 60, and the next call,
        // the 61st, comes back to the first clone.
        for (int i = 1; i < 60; i++) Assert.NotSame(first, pooler.SpawmFromPool("spark", Vector3.Zero, Quaternion.Identity));
        Assert.Same(first, pooler.SpawmFromPool("spark", Vector3.One, Quaternion.Identity));
        Assert.Equal(Vector3.One, first.Transform.Position);
    }

    [Fact]
    public void An_unknown_tag_is_reported_not_thrown()
    {
        var (rt, pooler) = Pool(false);
        Assert.Null(pooler.SpawmFromPool("smoke", Vector3.Zero, Quaternion.Identity));
        Assert.Contains(rt.Errors(), e => e.Contains("smoke"));
    }
}
