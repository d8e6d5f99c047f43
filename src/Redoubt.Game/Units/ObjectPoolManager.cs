using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>
/// Hands out copies of templates (creeps, shots, visuals) and takes them back, so objects made
/// and removed many times a second are reused instead. One pool per template, made on first
/// use; parked copies stay inactive under the manager's own object. A copy may be handed out
/// with a lifetime, after which it comes back by itself.
/// </summary>
public class ObjectPoolManager : Component, ISimulated
{
    /// <summary>Warns when an object is taken from a pool that was never set up.</summary>
    public bool showUninitiatedPoolWarning;

    [RuntimeState]
    public List<Pool> poolList = new();

    public static ObjectPoolManager? instance;

    // Which pool made each copy, and how many times it has been handed out. A delayed
    // give-back remembers the count it was asked under, so it cannot park the copy once a
    // later user has it (a timer from a previous life must not pull a creep out of play).
    private readonly Dictionary<GameObject, Slot> slots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, int> poolIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Pending> pending = new();

    // Set on a second manager in the scene: it registers nothing and hands out nothing.
    private bool inert;

    static ObjectPoolManager()
    {
        StaticState.Register(static () => instance = null);
    }

    private sealed class Slot
    {
        public Slot(Pool pool)
        {
            this.pool = pool;
        }

        public readonly Pool pool;
        public int serial;
    }

    private struct Pending
    {
        public GameObject obj;
        public double at;
        public int serial;
    }

    // ---------------------------------------------------------------- registration

    protected override void OnCreate()
    {
        if (instance is not null && instance != this && instance.IsAlive)
        {
            Log.Info("Error, there are multiple instance of ObjectPoolManager in the scene");
            inert = true;
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Makes sure a manager is registered: the scene's, else a new one on an object of its own.</summary>
    public static void Init()
    {
        if (instance is not null && instance.IsAlive)
            return;
        instance = null;
        var list = new List<ObjectPoolManager>();
        World.Current.FindObjectsOfType(list);
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].inert)
            {
                instance = list[i];
                return;
            }
        }

        new GameObject("ObjectPoolManager").AddComponent<ObjectPoolManager>();
    }

    private static ObjectPoolManager Get()
    {
        if (instance is null || !instance.IsAlive)
            Init();
        return instance!;
    }

    /// <summary>The manager's own object, under which every parked copy waits.</summary>
    public static Transform GetOPMTransform() => Get().Transform;

    // ---------------------------------------------------------------- handing out

    /// <summary>
    /// A copy of <paramref name="obj"/> at <paramref name="pos"/>; with <paramref name="activeDuration"/>
    /// above 0 it is given back after that many game seconds. Nothing (and a warning) for a missing template.
    /// </summary>
    public static GameObject? Spawn(GameObject? obj, Vector3 pos, Quaternion rot, float activeDuration = -1f)
    {
        if (obj is null || !obj.IsAlive)
        {
            Log.Warning("NullReferenceException: obj unspecified");
            return null;
        }

        return Get()._Spawn(obj, pos, rot, activeDuration);
    }

    public static GameObject? Spawn(GameObject? obj, float activeDuration = -1f) => Spawn(obj, Vector3.Zero, Quaternion.Identity, activeDuration);

    public static Transform? Spawn(Transform? objT, Vector3 pos, Quaternion rot, float activeDuration = -1f) =>
        Spawn(objT?.GameObject, pos, rot, activeDuration)?.Transform;

    public static Transform? Spawn(Transform? objT, float activeDuration = -1f) => Spawn(objT?.GameObject, activeDuration)?.Transform;

    public GameObject _Spawn(GameObject obj, Vector3 pos, Quaternion rot, float activeDuration)
    {
        var id = _GetPoolID(obj);
        if (id < 0 || !poolList[id].SetUp)
        {
            if (id < 0 && showUninitiatedPoolWarning)
                Log.Warning("ObjectPoolManager: trying to spawn uninitiated object (" + obj.Name + "), creating new pool");

            // A pool only filled ahead of time starts as one made on first use would: its two
            // copies come out of the reserve instead of being made now.
            id = _New(obj, 2);
        }

        var pool = poolList[id];
        var copy = pool.Spawn(pos, rot);
        if (!slots.TryGetValue(copy, out var slot))
        {
            slot = new Slot(pool);
            slots[copy] = slot;
        }

        slot.serial++;
        if (activeDuration > 0)
            pending.Add(new Pending { obj = copy, at = Time.GameSeconds + activeDuration, serial = slot.serial });
        return copy;
    }

    // ---------------------------------------------------------------- giving back

    /// <summary>Parks a copy at once; an object no pool made is destroyed.</summary>
    public static void Unspawn(GameObject? obj)
    {
        if (obj is null)
            return;
        if (instance is null || !instance.IsAlive)
        {
            GameObject.Destroy(obj);
            return;
        }

        instance._Unspawn(obj);
    }

    public static void Unspawn(Transform? objT) => Unspawn(objT?.GameObject);

    /// <summary>Parks a copy after <paramref name="delay"/> game seconds (at once when it is 0 or less).</summary>
    public static void Unspawn(GameObject? obj, float delay)
    {
        if (obj is null)
            return;
        if (delay <= 0 || instance is null || !instance.IsAlive)
        {
            if (delay > 0)
                GameObject.Destroy(obj, delay);
            else
                Unspawn(obj);
            return;
        }

        instance._Unspawn(obj, delay);
    }

    public static void Unspawn(Transform? objT, float delay) => Unspawn(objT?.GameObject, delay);

    public void _Unspawn(GameObject obj)
    {
        if (slots.TryGetValue(obj, out var slot))
        {
            // A copy already parked (or given back twice) needs nothing more.
            slot.pool.Unspawn(obj, Transform);
            return;
        }

        GameObject.Destroy(obj);
    }

    public void _Unspawn(GameObject obj, float delay)
    {
        if (delay <= 0)
        {
            _Unspawn(obj);
            return;
        }

        var serial = slots.TryGetValue(obj, out var slot) ? slot.serial : 0;
        pending.Add(new Pending { obj = obj, at = Time.GameSeconds + delay, serial = serial });
    }

    // Timed give-backs run after the frame's routines, as a waiting routine would.
    protected override void OnLateFrame()
    {
        if (pending.Count == 0)
            return;
        var now = Time.GameSeconds + 1e-9;
        var keep = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (now < p.at)
            {
                pending[keep++] = p;
                continue;
            }

            if (slots.TryGetValue(p.obj, out var slot))
            {
                if (slot.serial == p.serial)
                    slot.pool.Unspawn(p.obj, Transform);
            }
            else if (p.obj.IsAlive)
            {
                GameObject.Destroy(p.obj);
            }
        }

        // A give-back may queue another during the loop (a parked copy's OnDisable); the loop
        // reads the count afresh, so those were scanned too and, if waiting, kept.
        pending.RemoveRange(keep, pending.Count - keep);
    }

    // ---------------------------------------------------------------- pools

    /// <summary>Makes sure a pool for <paramref name="obj"/> holds at least <paramref name="count"/> copies; answers its id.</summary>
    public static int New(GameObject? obj, int count = 2)
    {
        if (obj is null || !obj.IsAlive)
        {
            Log.Warning("NullReferenceException: obj unspecified");
            return -1;
        }

        return Get()._New(obj, count);
    }

    public static int New(Transform? objT, int count = 2) => New(objT?.GameObject, count);

    public int _New(GameObject obj, int count)
    {
        var id = PoolIdFor(obj);
        var pool = poolList[id];
        pool.SetUp = true;
        pool.MatchObjectCount(count, Transform);
        TrackCopies(pool, pool.inactiveList);
        return id;
    }

    // The pool of a template, made when it has none yet.
    private int PoolIdFor(GameObject obj)
    {
        var id = _GetPoolID(obj);
        if (id >= 0)
            return id;
        id = poolList.Count;
        poolList.Add(new Pool(obj));
        poolIndex[obj] = id;
        return id;
    }

    // Gives copies made ahead their bookkeeping now, so that handing one out for the first time makes nothing.
    private void TrackCopies(Pool pool, IReadOnlyList<GameObject> copies)
    {
        for (var i = 0; i < copies.Count; i++)
        {
            if (!slots.ContainsKey(copies[i]))
                slots[copies[i]] = new Slot(pool);
        }
    }

    /// <summary>
    /// Makes copies of <paramref name="obj"/> ahead of time, so that its pool holds <paramref name="count"/>
    /// when it needs them: a level fills its creeps' pools while it loads, instead of while its
    /// waves come. The copies wait apart from the parked ones and are taken only where the pool
    /// would otherwise make a new copy, standing then where that copy would have stood; so a game
    /// plays the same with or without them.
    /// </summary>
    public static void Reserve(GameObject? obj, int count)
    {
        if (obj is null || !obj.IsAlive || count <= 0)
            return;
        Get()._Reserve(obj, count);
    }

    public void _Reserve(GameObject obj, int count)
    {
        if (inert)
            return;
        var pool = poolList[PoolIdFor(obj)];
        pool.Reserve(count, Transform);
        TrackCopies(pool, pool.Reserved);
    }

    /// <summary>The index of the pool whose template is <paramref name="obj"/>, or −1.</summary>
    public static int GetPoolID(GameObject? obj) => obj is null || instance is null ? -1 : instance._GetPoolID(obj);

    public int _GetPoolID(GameObject obj) => poolIndex.TryGetValue(obj, out var id) ? id : -1;

    /// <summary>The pool of a template, or none.</summary>
    public static Pool? GetPool(GameObject? obj)
    {
        var id = GetPoolID(obj);
        return id < 0 ? null : instance!.poolList[id];
    }

    /// <summary>Destroys every copy of every pool, in use or parked, and forgets the pools.</summary>
    public static void ClearAll() => instance?._ClearAll();

    public void _ClearAll()
    {
        for (var i = 0; i < poolList.Count; i++)
            poolList[i].Clear();
        poolList.Clear();
        poolIndex.Clear();
        slots.Clear();
        pending.Clear();
    }
}
