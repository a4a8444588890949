/*
 * Checks that random state belongs to the running engine: seeding again with 7 repeats the draws,
 * and a later engine starts neither where the last one stopped nor from that seed.
 */
using Corvane.Engine.Maths;

namespace Corvane.Engine.Tests.Maths;

public sealed class RandomSourceTests
{
    [Fact]
    public void A_seeded_source_replays_within_its_engine_and_a_new_engine_starts_unseeded()
    {
        RandomState left;
        using (new TestEngine())
        {
            RandomSource.InitState(7);
            var first = Draw();
            RandomSource.InitState(7);
            Assert.Equal(first, Draw());
            // Kept past the engine's disposal to compare with the next one.
            left = RandomSource.State;
        }

        using (new TestEngine())
        {
            Assert.NotEqual(left, RandomSource.State);
            Assert.NotEqual(RandomState.FromSeed(7), RandomSource.State);
        }
    }

    private static int[] Draw() => [RandomSource.Range(0, 1000), RandomSource.Range(0, 1000), RandomSource.Range(0, 1000)];
}
