using System.Numerics;
using Pinvale.Engine;

namespace Pinvale.Game;

#pragma warning disable CS8981 // the lower-case name is the one the scenes look up

/// <summary>
/// A small object pool of the gameplay scene: per tag, a queue of hidden clones made on the first frame and
/// handed out oldest first. A pooled object comes round again after <see cref="Pool.size"/> further spawns,
/// whether or not it is still in use.
/// </summary>
public sealed class objectpoler : Behaviour
{
    /// <summary>One pool: its tag, the template it clones and how many clones it holds.</summary>
    public sealed class Pool
    {
        public string tag = "";
        public SceneObject? template;
        public int size;
    }

    /// <summary>The pooler of the running scene, set at creation.</summary>
    public static objectpoler? Instacnce;

    public List<Pool> pools = new();
    public Dictionary<string, Queue<SceneObject>> poolDictionary = new();

    protected override void OnCreate() => Instacnce = this;

    protected override void OnDestroy()
    {
        if (Instacnce == this) Instacnce = null;
    }

    protected override void OnFirstFrame()
    {
        poolDictionary = new Dictionary<string, Queue<SceneObject>>();
        foreach (var pool in pools)
        {
            pool.size = GlobalGameHandler.isOvO ? 120 : 60;
            var queue = new Queue<SceneObject>();
            if (pool.template != null)
                for (int i = 0; i < pool.size; i++)
                {
                    var o = Clone(pool.template);
                    o.SetActive(false);
                    queue.Enqueue(o);
                }
            poolDictionary[pool.tag] = queue;
        }
    }

    /// <summary>Takes the oldest object of the tag's pool, shows it at the pose and puts it back at the end of the queue; null for an unknown or empty pool.</summary>
    public SceneObject? SpawmFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue) || queue.Count == 0)
        {
            Log.Error($"No pool tagged '{tag}'.");
            return null;
        }
        var o = queue.Dequeue();
        o.SetActive(true);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        queue.Enqueue(o);
        return o;
    }
}
