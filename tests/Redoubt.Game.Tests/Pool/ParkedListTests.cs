/*
 * Runs one seeded series of random adds, front takes and removals on a ParkedList and on a plain
 * List, and compares the two after each step. The List is the reference, so a difference in order,
 * count or content fails at the step that caused it.
 */
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Pool;

public class ParkedListTests
{
    [Fact]
    public void Behaves_as_a_list_taken_from_the_front_through_growth_wrap_around_and_removals()
    {
        using var h = new Harness();
        var objs = Enumerable.Range(0, 40).Select(i => new GameObject("o" + i)).ToArray();
        var rng = new Random(7);
        var parked = new ParkedList();
        var model = new List<GameObject>();
        for (var step = 0; step < 5000; step++)
        {
            var roll = rng.Next(10);
            if (roll < 5)
            {
                // The draw may pick an object already in the list, so duplicates are part of the
                // test.
                var o = objs[rng.Next(objs.Length)];
                parked.Add(o);
                model.Add(o);
            }
            else if (roll < 9)
            {
                var took = parked.TakeFirst(out var first);
                Assert.Equal(model.Count > 0, took);
                if (took)
                {
                    Assert.Same(model[0], first);
                    model.RemoveAt(0);
                }
            }
            else
            {
                var odd = rng.Next(2) == 0;
                // Names o0 to o9 have two characters and o10 to o39 three, so odd picks the longer
                // names and even the shorter.
                bool Pick(GameObject o) => o.Name.Length % 2 == (odd ? 1 : 0);
                Assert.Equal(model.RemoveAll(Pick), parked.RemoveAll(Pick));
            }

            Assert.Equal(model.Count, parked.Count);
            Assert.Equal(model, parked);
            if (model.Count > 0)
                Assert.Same(model[^1], parked[parked.Count - 1]);
        }

        parked.Clear();
        Assert.Empty(parked);
        Assert.False(parked.TakeFirst(out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => parked[0]);
    }
}
