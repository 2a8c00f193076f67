using Brawnix.Engine.Raylib.UI;

namespace Brawnix.Tests.ui;

public class UiDrawRunsTests
{
    private const UiInk S = UiInk.Shapes;
    private const UiInk T = UiInk.Textured;

    public static TheoryData<string, (UiInk Ink, float X, float Y, float W, float H)[], int> Screens => new()
    {
        // Rows that do not touch: every card, icon and button in one run, every text in another.
        { "rows", [(S, 0, 0, 100, 40), (T, 10, 10, 50, 20), (S, 70, 10, 20, 20), (S, 0, 50, 100, 40), (T, 10, 60, 50, 20), (S, 70, 60, 20, 20)], 2 },

        // A label on a card, then a badge over the label: the badge must wait for the label.
        { "stacked", [(S, 0, 0, 100, 100), (T, 10, 10, 80, 20), (S, 50, 5, 30, 30)], 3 },

        // The same badge beside the label joins the card's run.
        { "beside", [(S, 0, 0, 100, 100), (T, 10, 10, 30, 20), (S, 60, 50, 30, 30)], 2 },

        // Text over text and shapes over shapes never need a new run.
        { "one kind", [(T, 0, 0, 50, 50), (T, 10, 10, 50, 50), (T, 20, 20, 50, 50)], 1 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void draws_overlapping_things_in_order_and_the_rest_in_few_runs(string screen, (UiInk Ink, float X, float Y, float W, float H)[] draws, int runs)
    {
        var r = new UiDrawRuns();
        foreach (var d in draws)
        {
            r.Add(d.Ink, d.X, d.Y, d.X + d.W, d.Y + d.H);
        }

        Assert.True(runs == r.Count, $"{screen}: {r.Count} runs");
        AssertOrderKept(r, draws);
    }

    [Fact]
    public void any_pile_of_overlapping_boxes_keeps_every_overlapping_pair_in_order()
    {
        // Seeded piles, dense enough that most boxes overlap several others, some past the test limit.
        var random = new Random(17);
        var r = new UiDrawRuns();
        for (var pile = 0; pile < 200; pile++)
        {
            r.Clear();
            var n = random.Next(2, pile % 10 == 0 ? 600 : 60);
            var draws = new (UiInk Ink, float X, float Y, float W, float H)[n];
            for (var i = 0; i < n; i++)
            {
                draws[i] = (random.Next(2) == 0 ? S : T, random.Next(0, 500), random.Next(0, 900), random.Next(1, 200), random.Next(1, 120));
                r.Add(draws[i].Ink, draws[i].X, draws[i].Y, draws[i].X + draws[i].W, draws[i].Y + draws[i].H);
            }

            Assert.Equal(n, r.Added);
            AssertOrderKept(r, draws);
        }
    }

    private static void AssertOrderKept(UiDrawRuns r, (UiInk Ink, float X, float Y, float W, float H)[] draws)
    {
        // Where each draw lands in the drawing order; every draw exactly once, in a run of its own ink.
        var position = new int[draws.Length];
        Array.Fill(position, -1);
        var at = 0;
        for (var run = 0; run < r.Count; run++)
        {
            if (run > 0)
            {
                Assert.NotEqual(r.InkOf(run - 1), r.InkOf(run));
            }

            for (var d = r.First(run); d >= 0; d = r.Next(d))
            {
                Assert.Equal(-1, position[d]);
                Assert.Equal(draws[d].Ink, r.InkOf(run));
                position[d] = at++;
            }
        }

        Assert.Equal(draws.Length, at);
        for (var i = 0; i < draws.Length; i++)
        {
            for (var j = i + 1; j < draws.Length; j++)
            {
                var (a, b) = (draws[i], draws[j]);
                var overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap && position[i] > position[j], $"draw {j} overlaps draw {i} but is drawn before it");
            }
        }
    }
}
