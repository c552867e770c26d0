using Fletch.Engine.Core;
using Fletch.Engine.Maths;

namespace Fletch.Game.Enemies;

// Enemy fire draws from a stream of its own, seeded from the run's seed: the same seed replays
// the same gusts and aim errors, and turrets firing in a level never shift the draws that the
// player's arrows take, so a level plays and scores the same with its turrets or without them.
internal static class EnemyDice
{
    const int StreamSalt = 0x3E11E7;

    static readonly ClassWide<RandomSource?> stream = ClassWide<RandomSource?>.ForWorld();

    public static RandomSource Of(World world)
    {
        var dice = stream.Get(world);
        if (dice is null)
        {
            dice = new RandomSource(world.Random.Seed ^ StreamSalt);
            stream.Set(world, dice);
        }
        return dice;
    }
}
