/*
 * Checks that Shuffle returns a shuffled copy, can produce every order and copes with short lists,
 * seeding the shared generator first where several orders are possible.
 */
using Engine;
using Utils;

namespace Game.Tests.core.Utils;

[Collection(HostCollection.Name)]
public class ListExtensionsTests
{
    [Fact]
    public void Shuffle_returns_a_new_permutation_and_leaves_the_list_alone()
    {
        GameRandom.SetSeed(3);
        var list = new List<int> { 1, 2, 3, 4, 5, 6, 7, 8 };
        var shuffled = list.Shuffle();
        Assert.NotSame(list, shuffled);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, list);
        Assert.Equal(list, shuffled.Order());
    }

    [Fact]
    public void Shuffle_reaches_every_order_including_the_unchanged_one()
    {
        GameRandom.SetSeed(11);
        var seen = new HashSet<string>();
        // Three different letters have 3 x 2 x 1 = 6 orders, so six distinct strings prove each
        // one came up.
        for (var i = 0; i < 600; i++) seen.Add(string.Join(",", new[] { 'a', 'b', 'c' }.Shuffle()));
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Shuffle_of_short_lists()
    {
        Assert.Empty(new List<int>().Shuffle());
        Assert.Equal(new[] { 9 }, new List<int> { 9 }.Shuffle());
    }
}
