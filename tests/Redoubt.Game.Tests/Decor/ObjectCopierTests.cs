/*
 * Checks that ObjectCopier.Clone makes a deep copy that keeps the shape of the object graph. The
 * nested types supply the hard cases, such as a private base field, a struct holding a list, keys
 * hashed by identity and a reference to the record itself; Record gathers them so that one Clone
 * call meets several at once. The tests either change the copy and look at the source, or compare
 * references to tell what was copied from what was kept. The last ones cover the check on the
 * declared type, which comes before the null check.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Decor;

namespace Redoubt.Game.Tests.Decor;

public class ObjectCopierTests
{
    [Serializable]
    private sealed class Part
    {
        public string name = "";
        public List<int> values = new();
    }

    // A key whose hash is its identity: a copied key hashes differently from the original.
    [Serializable]
    private sealed class IdentityKey
    {
        public int id;
    }

    /// <summary>
    /// A plain struct assignment would copy the count but share the tags list, so the copier has to
    /// go into struct fields as well.
    /// </summary>
    [Serializable]
    private struct Slot
    {
        public int count;
        public List<string> tags;
    }

    [Serializable]
    private class BaseRecord
    {
        /// <summary>
        /// Reflection on a derived type does not return private fields of its base, so a copier has
        /// to visit the base types separately to find this one.
        /// </summary>
        private int hidden = 7;

        public int Hidden => hidden;

        public void SetHidden(int v) => hidden = v;
    }

    [Serializable]
    private sealed class Record : BaseRecord
    {
        public List<float> stats = new();
        public List<Part> parts = new();
        public Part? first;
        public Part? second;
        public Record? self;
        public int[,] grid = new int[2, 3];
        public Dictionary<IdentityKey, Part> byKey = new();
        public HashSet<IdentityKey> keys = new();
        public Slot slot;
        public GameObject? owner;
        public Component? view;
        public string label = "";

        /// <summary>
        /// The copier leaves this field out, so it is null in the copy whatever the source holds.
        /// </summary>
        [NonSerialized]
        public List<int>? cache;
    }

    private sealed class NotMarked
    {
        public int x = 1;
    }

    [Fact]
    public void Lists_of_the_copy_change_without_touching_the_source()
    {
        var src = new Record();
        src.stats.AddRange(new[] { 1f, 2f });
        src.parts.Add(new Part { name = "a", values = { 1, 2 } });
        src.slot = new Slot { count = 3, tags = new List<string> { "x" } };
        src.grid[1, 2] = 5;

        var copy = ObjectCopier.Clone(src);
        // Changes are made at several depths: the list itself, a list inside a list element, a
        // list inside a struct, and a two-dimensional array. A shallow copy at one of these levels
        // would show up in the source.
        copy.stats.Add(3f);
        copy.stats[0] = 9f;
        copy.parts[0].values.Add(3);
        copy.parts.Add(new Part());
        copy.slot.tags.Add("y");
        copy.grid[1, 2] = 8;

        Assert.Equal(new[] { 1f, 2f }, src.stats);
        Assert.Single(src.parts);
        Assert.Equal(new[] { 1, 2 }, src.parts[0].values);
        Assert.Equal(new[] { "x" }, src.slot.tags);
        Assert.Equal(5, src.grid[1, 2]);
        Assert.Equal(3, copy.slot.count);
        Assert.Equal(new[] { 9f, 2f, 3f }, copy.stats);
    }

    [Fact]
    public void Fields_marked_non_serialized_start_empty_in_the_copy()
    {
        var src = new Record { cache = new List<int> { 1 } };

        Assert.Null(ObjectCopier.Clone(src).cache);
    }

    [Fact]
    public void Copies_private_fields_of_base_types()
    {
        var src = new Record();
        // 42 differs from the initial 7, so a copy that merely ran the field initializer would
        // fail.
        src.SetHidden(42);

        Assert.Equal(42, ObjectCopier.Clone(src).Hidden);
    }

    [Fact]
    public void An_object_shared_inside_the_graph_is_copied_once_and_cycles_close()
    {
        // One Part is reachable by three paths, and the record points to itself. The copier must
        // remember what it has copied, or it would make three Parts and never finish the cycle.
        var shared = new Part { name = "shared" };
        var src = new Record { first = shared, second = shared };
        src.parts.Add(shared);
        src.self = src;

        var copy = ObjectCopier.Clone(src);

        Assert.NotSame(shared, copy.first);
        Assert.Same(copy.first, copy.second);
        Assert.Same(copy.first, copy.parts[0]);
        Assert.Same(copy, copy.self);
        Assert.Equal("shared", copy.first!.name);
    }

    [Fact]
    public void Hash_collections_with_identity_keys_still_find_their_entries()
    {
        var key = new IdentityKey { id = 1 };
        var part = new Part { name = "p" };
        var src = new Record { first = part };
        src.byKey[key] = part;
        src.keys.Add(key);

        // The copied key has a new hash, so the copy's tables must be built from the new keys;
        // entries left in the slots of the old hashes would not be found.
        var copy = ObjectCopier.Clone(src);
        var copiedKey = Assert.Single(copy.keys);

        Assert.NotSame(key, copiedKey);
        Assert.Equal(1, copiedKey.id);
        // The key taken from the set also opens the dictionary, which shows that both collections
        // hold the same copied key.
        Assert.True(copy.byKey.TryGetValue(copiedKey, out var found));
        Assert.Same(copy.first, found);
        Assert.False(copy.byKey.ContainsKey(key));
    }

    [Fact]
    public void Scene_objects_and_strings_are_kept_as_references()
    {
        // The scene objects need a running engine world, which the harness provides until the test
        // ends.
        using var h = new Harness();
        var go = new GameObject("tower");
        var view = go.AddComponent<Probe>();
        var src = new Record { owner = go, view = view, label = "炮塔" };

        var copy = ObjectCopier.Clone(src);

        Assert.Same(go, copy.owner);
        // Probe carries no [Serializable] mark, yet the clone succeeds: a component in a field is
        // passed on by reference and not refused.
        Assert.Same(view, copy.view);
        Assert.Same(src.label, copy.label);
    }

    [Fact]
    public void Collections_can_be_cloned_directly()
    {
        var src = new List<Part> { new() { name = "a" } };
        // The same element is in the list twice, so the copy must hold one new Part in both
        // places.
        src.Add(src[0]);

        var copy = ObjectCopier.Clone(src);

        Assert.NotSame(src[0], copy[0]);
        Assert.Same(copy[0], copy[1]);
    }

    [Fact]
    public void Arrays_and_plain_values_count_as_serializable()
    {
        var parts = new[] { new Part { name = "a" } };

        Assert.NotSame(parts[0], ObjectCopier.Clone(parts)[0]);
        Assert.Equal(5, ObjectCopier.Clone(5));
        Assert.Equal(DayOfWeek.Friday, ObjectCopier.Clone(DayOfWeek.Friday));
    }

    [Fact]
    public void A_type_not_marked_serializable_is_refused_naming_the_argument()
    {
        var ex = Assert.Throws<ArgumentException>(() => ObjectCopier.Clone(new NotMarked()));

        Assert.Equal("source", ex.ParamName);
        // ArgumentException appends the parameter name to Message, so only the beginning is
        // compared.
        Assert.StartsWith("The type must be serializable.", ex.Message);
    }

    [Fact]
    public void The_refusal_comes_from_the_declared_type_even_for_null()
    {
        // NotMarked is refused although there is no object to inspect, so the check uses the type
        // argument. Record in the next test passes the check, and its null comes back as null.
        Assert.Throws<ArgumentException>(() => ObjectCopier.Clone<NotMarked?>(null));
    }

    [Fact]
    public void Null_gives_null()
    {
        Assert.Null(ObjectCopier.Clone<Record?>(null));
    }

    private sealed class Probe : Component
    {
    }
}
