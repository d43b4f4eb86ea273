/*
 * Checks what callers may rely on in Rng: a sequence that repeats for a seed, an exclusive maximum
 * for integers and an inclusive one for floats. The range tests take 2000 draws, so missing one of
 * at most ten values is practically impossible.
 */
namespace Stage.Tests;

public class RngTests : StageTest
{
    [Fact]
    public void SameSeedGivesTheSameSequence()
    {
        Rng.Seed(42);
        var first = Draw();
        Rng.Seed(42);
        Assert.Equal(first, Draw());
        Rng.Seed(43);
        Assert.NotEqual(first, Draw());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    public void IntegerRangeExcludesItsMaximumAndReachesEveryValue(int min, int max)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // For -5 to 5 that is ten values, -5 to 4.
        Assert.Equal(max - min, seen.Count);
        // An empty range returns its minimum instead of failing.
        Assert.Equal(4, Rng.Range(4, 4));
    }

    [Fact]
    public void FloatRangeIsClosedAndSphereIsFilled()
    {
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(Rng.Range(-1f, 2f), -1f, 2f);
            Assert.InRange(Rng.Value, 0f, 1f);
            Assert.True(Rng.InsideUnitSphere.LengthSquared() <= 1f);
        }

        Assert.Equal(3f, Rng.Range(3f, 3f));
    }

    /// <summary>
    /// Alternates integer and float draws, ten in all, so both kinds must repeat in the same order.
    /// </summary>
    private static List<float> Draw()
    {
        var values = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            values.Add(Rng.Range(0, 1000));
            values.Add(Rng.Range(0f, 1f));
        }

        return values;
    }
}
