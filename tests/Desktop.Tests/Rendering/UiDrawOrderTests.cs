using Errata.Desktop.Rendering;
using Microsoft.Xna.Framework;

namespace Errata.Desktop.Tests.Rendering;

/// Labels held back past the images that cover other pixels, so the interface draws in fewer
/// batches, and never past an image that reaches into them.
public sealed class UiDrawOrderTests
{
    /// Items as "I name x y w h" (image) or "L name x y w h" (label), in gathered order.
    public static TheoryData<string, string[], string> Plans => new()
    {
        { "a label waits past an image elsewhere", ["I a 0 0 10 10", "L t 20 0 10 10", "I b 40 0 10 10"], "a b t" },
        { "a label goes before an image that reaches into it", ["I a 0 0 10 10", "L t 20 0 10 10", "I b 25 5 10 10"], "a t b" },
        { "an image touching a label's edge is elsewhere", ["L t 20 0 10 10", "I b 30 0 10 10", "I c 20 10 10 10"], "b c t" },
        { "every held label goes before an image that reaches into one", ["L t 0 0 10 10", "L u 50 0 10 10", "I b 55 0 2 2", "I c 0 0 5 5"], "t u b c" },
        { "images after an overlap wait on new labels only", ["L t 0 0 10 10", "I b 0 0 5 5", "L u 50 0 10 10", "I c 0 0 5 5", "I d 50 0 5 5"], "t b c u d" },
        { "an image before a label stays before it", ["I a 0 0 100 100", "L t 10 10 10 10"], "a t" },
        { "labels keep their order among themselves", ["L t 0 0 10 10", "L u 0 0 10 10", "I a 200 0 5 5"], "a t u" },
        { "a label with no pixels holds nothing back", ["L t 0 0 0 0", "I a 0 0 5 5"], "a t" },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void Items_are_drawn_in_an_order_that_keeps_the_picture(string rule, string[] items, string expected)
    {
        _ = rule;
        var plan = new UiDrawOrder();
        var names = new List<string>();
        foreach (var item in items)
        {
            var parts = item.Split(' ');
            names.Add(parts[1]);
            plan.Add(parts[0] == "L", new Rectangle(int.Parse(parts[2]), int.Parse(parts[3]), int.Parse(parts[4]), int.Parse(parts[5])));
        }

        plan.Plan();

        Assert.Equal(expected, string.Join(' ', plan.Order.Select(i => names[i])));
    }

    [Fact]
    public void A_new_plan_starts_empty()
    {
        var plan = new UiDrawOrder();
        plan.Add(true, new Rectangle(0, 0, 5, 5));
        plan.Plan();
        plan.Clear();
        plan.Add(false, new Rectangle(0, 0, 5, 5));

        plan.Plan();

        Assert.Equal([0], plan.Order);
    }
}
