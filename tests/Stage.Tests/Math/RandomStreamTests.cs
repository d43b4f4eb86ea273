/*
 * Guards the separation of the random streams: draws from Rng.Looks must not disturb what gameplay
 * gets from the same seed. Each test reseeds before its second pass, so both passes start from the
 * same state.
 */
namespace Stage.Tests;

public class RandomStreamTests
{
    [Fact]
    public void LooksDrawsNeverMoveTheGameplayStream()
    {
        Rng.Seed(9);
        var plain = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 1000)).ToArray();

        Rng.Seed(9);
        var interleaved = new int[50];
        for (int i = 0; i < interleaved.Length; i++)
        {
            _ = Rng.Looks.Range(0f, 1f);
            _ = Rng.Looks.InsideUnitSphere;
            interleaved[i] = Rng.Range(0, 1000);
        }

        Assert.Equal(plain, interleaved);
    }

    [Fact]
    public void OneSeedSeedsEveryStreamEachDifferently()
    {
        Rng.Seed(3);
        var gameplay = Enumerable.Range(0, 8).Select(_ => Rng.Gameplay.NextUInt()).ToArray();
        var looks = Enumerable.Range(0, 8).Select(_ => Rng.Looks.NextUInt()).ToArray();

        Rng.Seed(3);
        // Looks is drawn first this time, the reverse of the pass above, so equal arrays also show
        // that neither stream depends on the other's position.
        Assert.Equal(looks, Enumerable.Range(0, 8).Select(_ => Rng.Looks.NextUInt()).ToArray());
        Assert.Equal(gameplay, Enumerable.Range(0, 8).Select(_ => Rng.Gameplay.NextUInt()).ToArray());
        Assert.NotEqual(gameplay, looks);
    }
}
