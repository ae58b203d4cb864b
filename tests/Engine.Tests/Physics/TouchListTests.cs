using Errata.Engine.Physics;

namespace Errata.Engine.Tests.Physics;

/// The touch list finds a touch by its key in one look-up table, made again after each change:
/// every key present is found at its place and no absent one is, however many keys share a home
/// slot and however often the list changes between look-ups.
public class TouchListTests
{
    private static ColliderState State(int serial) => new(null!, serial);

    [Theory]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(700)]
    public void Every_key_is_found_at_its_place_and_no_other(int count)
    {
        var list = new TouchList();
        var states = Enumerable.Range(0, count + 2).Select(State).ToArray();
        // Pairs of neighbours and pairs with the first state: keys that differ in a few bits only.
        for (var i = 1; i <= count; i++) list.Add(new Touch(states[i % 2 == 0 ? 0 : i - 1], states[i + 1]));
        list.SortDistinct();
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < list.Count; i++) Assert.Equal(i, list.IndexOf(list.KeyAt(i)));
            Assert.Equal(-1, list.IndexOf(new Touch(states[0], states[0]).Key));
            Assert.Equal(-1, list.IndexOf(new Touch(states[count + 1], states[count]).Key + 2));
            // A change after a look-up is seen by the next one.
            var added = new Touch(states[count + 1], states[count + 1]);
            list.Add(added);
            Assert.Equal(list.Count - 1, list.IndexOf(added.Key));
            list.Clear();
            Assert.Equal(-1, list.IndexOf(added.Key));
            for (var i = 1; i <= count; i++) list.Add(new Touch(states[i % 2 == 0 ? 0 : i - 1], states[i + 1]));
            list.SortDistinct();
        }
    }
}
