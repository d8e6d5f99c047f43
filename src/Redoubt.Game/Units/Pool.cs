using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

/// <summary>
/// The copies of one template: parked ones ready to hand out, in the order they came back,
/// and the ones in use. A copy is in exactly one of the two lists.
/// </summary>
public class Pool
{
    public GameObject prefab;
    public ParkedList inactiveList = new();
    public List<GameObject> activeList = new();
    public int cap = 1000;

    // Copies made ahead of time (when the level loads) and never handed out yet, oldest first.
    // They stand in for copies the pool would otherwise make on the spot, so they are taken only
    // where a new copy would have been made, and renewed to stand where that copy would.
    private readonly ParkedList reserve = new();

    /// <summary>True once the pool was set up (<c>New</c>, or its first use); a pool only filled ahead of time is not.</summary>
    public bool SetUp { get; internal set; }

    /// <summary>Copies made ahead of time and not yet taken.</summary>
    public int ReservedCount => reserve.Count;

    /// <summary>The copies made ahead of time and not yet taken, oldest first.</summary>
    internal IReadOnlyList<GameObject> Reserved => reserve;

    public Pool(GameObject obj)
    {
        prefab = obj;
    }

    /// <summary>Copies made so far and not destroyed, in use or parked.</summary>
    public int GetTotalObjectCount() => activeList.Count + inactiveList.Count;

    /// <summary>The first parked copy, moved to <paramref name="pos"/> and switched on; a new copy when none is parked.</summary>
    internal GameObject Spawn(Vector3 pos, Quaternion rot)
    {
        GameObject? obj = null;
        while (inactiveList.TakeFirst(out var first))
        {
            // Something outside the pool may have destroyed a parked copy (a scene change
            // half done, a stray Destroy); it is forgotten, not handed out.
            if (first.IsAlive)
            {
                obj = first;
                break;
            }
        }

        if (obj is null && TakeReserved(out var made))
        {
            obj = made;
            obj.Transform.SetParent(null);
            obj.Transform.Position = pos;
            obj.Transform.Rotation = rot;
            obj.SetActive(true);
        }
        else if (obj is null)
        {
            obj = GameObject.Instantiate(prefab, pos, rot);
        }
        else
        {
            obj.Transform.SetParent(null);
            obj.Transform.Position = pos;
            obj.Transform.Rotation = rot;
            obj.SetActive(true);
        }

        activeList.Add(obj);
        return obj;
    }

    /// <summary>Parks a copy in use under <paramref name="parkT"/>; false when it is not one of this pool's copies in use.</summary>
    internal bool Unspawn(GameObject obj, Transform parkT)
    {
        var idx = activeList.IndexOf(obj);
        if (idx < 0)
            return false;

        // Order does not matter among copies in use, so the last one fills the gap.
        var last = activeList.Count - 1;
        activeList[idx] = activeList[last];
        activeList.RemoveAt(last);
        if (!obj.IsAlive)
            return true;
        obj.SetActive(false);
        obj.Transform.SetParent(parkT);
        inactiveList.Add(obj);
        return true;
    }

    /// <summary>Makes parked copies until the pool holds <paramref name="count"/>; nothing when that is above <see cref="cap"/>.</summary>
    internal void MatchObjectCount(int count, Transform parkT)
    {
        activeList.RemoveAll(static o => !o.IsAlive);
        inactiveList.RemoveAll(static o => !o.IsAlive);
        if (count > cap)
            return;
        while (GetTotalObjectCount() < count)
        {
            if (!TakeReserved(out var obj))
            {
                obj = GameObject.Instantiate(prefab);
                obj.SetActive(false);
                obj.Transform.SetParent(parkT);
            }

            inactiveList.Add(obj);
        }
    }

    /// <summary>Makes copies ahead of time until <paramref name="count"/> are in use, parked or in reserve; nothing above <see cref="cap"/>.</summary>
    internal void Reserve(int count, Transform parkT)
    {
        if (count > cap)
            return;
        reserve.RemoveAll(static o => !o.IsAlive);
        while (GetTotalObjectCount() + reserve.Count < count)
        {
            var obj = GameObject.Instantiate(prefab);
            obj.SetActive(false);
            obj.Transform.SetParent(parkT);
            reserve.Add(obj);
        }
    }

    // The oldest copy made ahead of time, moved to where a copy made now would stand.
    private bool TakeReserved(out GameObject obj)
    {
        while (reserve.TakeFirst(out obj))
        {
            if (!obj.IsAlive)
                continue;
            obj.World.Renew(obj);
            return true;
        }

        return false;
    }

    /// <summary>Destroys every copy, in use or parked.</summary>
    internal void Clear()
    {
        for (var i = 0; i < activeList.Count; i++)
            GameObject.Destroy(activeList[i]);
        for (var i = 0; i < inactiveList.Count; i++)
            GameObject.Destroy(inactiveList[i]);
        for (var i = 0; i < reserve.Count; i++)
            GameObject.Destroy(reserve[i]);
        activeList.Clear();
        inactiveList.Clear();
        reserve.Clear();
    }
}
