/*
 * Checks the walk, the box scan and the thinning of RandomLevelGenerator against PlainLevelSteps
 * and RecursiveThinning. Each round draws a level from the test's own Random, then hands equal
 * data to the reference and to the generator. For the walk and the box scan, both sides get
 * separate recordings made from the same seed, so their logs can be compared draw by draw.
 * Matching cells alone wouldn't be enough there: an extra or missing draw would shift everything
 * generated afterwards.
 */
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

/// <summary>
/// The random level's walk, box scan and thinning against their plain forms on random levels: the same cells,
/// the same containers and the same draws in the same order (recorded from seeded generators), with and
/// without a change listener.
/// </summary>
public class LevelStepsTests
{
    /// <summary>
    /// Eight batches, each seeding its own Random, so a failing case can be rerun alone. The seeds
    /// batch * 100 + round stay distinct because no test runs 100 rounds in a batch.
    /// </summary>
    public static TheoryData<int> Seeds()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < 8; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheWalkCarvesAndDrawsAsItsPlainForm(int batch)
    {
        var rng = new Random(300 + batch);
        for (int round = 0; round < 8; round++)
        {
            // Mostly small levels; some large ones, where the walk crosses wide carved areas without looking.
            bool large = round % 4 == 3;
            int w = large ? rng.Next(120, 200) : rng.Next(3, 70), h = large ? rng.Next(120, 200) : rng.Next(3, 70);
            if (w < 3 || h < 3) continue;
            var level = RandomLevelTests.OpenBlobs(rng, w, h);
            var rooms = RandomRooms(rng, w, h);
            // The walk stays off the outermost cells, so it has to start inside them; at a width
            // of 3 the only choice is x = 1. The start is made floor beforehand, because the walk
            // carves only the cells it moves onto.
            var start = new Vector2Int(rng.Next(1, w - 1), rng.Next(1, h - 1));
            level[start.x, start.y] = (int)TileType.Floor;
            // The length may exceed what can be carved, so that walks which run out of cells occur
            // too: a 10x10 level has 64 inner cells, but lengths go up to 129.
            int length = rng.Next(1, Math.Min(2 * (w - 2) * (h - 2) + 2, 4000));
            // The chances follow the order of Direction.CARDINAL and are summed before use: the
            // first set gives the limits 0.3, 0.5, 0.75 and 1.
            float[] chances = round % 3 == 0 ? [0.3f, 0.2f, 0.25f, 0.25f] : [0.2f, 0.3f, 0.25f, 0.25f];
            int seed = batch * 100 + round;

            var expected = (int[,])level.Clone();
            var (plainSources, plainDraws) = ScriptedRandom.Recording(seed);
            var carved = PlainLevelSteps.Walk(expected, rooms, start, length, chances, new RandomX(plainSources));

            var actual = (int[,])level.Clone();
            var (sources, draws) = ScriptedRandom.Recording(seed);
            new RandomLevelGenerator(sources) { DirectionChance = chances }.CarveWalk(actual, rooms, start, length);
            Assert.Equal(expected, actual);
            Assert.Equal(plainDraws.Log, draws.Log);

            // With a listener the walk tells each carved cell, in carving order.
            var heard = (int[,])level.Clone();
            // A fresh recording from the same seed, since the run above has already used up draws
            // from its own.
            var (heardSources, _) = ScriptedRandom.Recording(seed);
            var told = new List<(int, int)>();
            var listened = new RandomLevelGenerator(heardSources) { DirectionChance = chances };
            listened.EmitDungenonDataChanged();
            listened.DungenonDataChangedEvent = (x, y, t) =>
            {
                Assert.Equal(TileType.Floor, t);
                told.Add((x, y));
            };
            listened.CarveWalk(heard, rooms, start, length);
            Assert.Equal(expected, heard);
            Assert.Equal(carved, told);
        }
    }

    /// <summary>
    /// Container k holds the cells with k + 1 open sides, so a cell with three floor or door
    /// neighbours belongs in container 2. Only wall cells with an open side draw a number, and they
    /// are kept on one value in 20, so a cell judged differently also shows up in the log.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheBoxScanFindsAndDrawsAsItsPlainForm(int batch)
    {
        var rng = new Random(400 + batch);
        for (int round = 0; round < 20; round++)
        {
            int w = rng.Next(3, 80), h = rng.Next(3, 80);
            var level = RandomLevelTests.OpenBlobs(rng, w, h);
            // A few doors and items besides: doors count as open sides, items keep their neighbours free of boxes.
            for (int i = rng.Next(0, 6); i > 0; i--)
                level[rng.Next(0, w), rng.Next(0, h)] = rng.Next(2) == 0 ? (int)TileType.Door : (int)TileType.Item;
            int seed = batch * 100 + round;

            var (plainSources, plainDraws) = ScriptedRandom.Recording(seed);
            var expected = PlainLevelSteps.Boxes(level, new RandomX(plainSources));

            var (sources, draws) = ScriptedRandom.Recording(seed);
            var generator = new RandomLevelGenerator(sources);
            var before = (int[,])level.Clone();
            generator.MarkBoxSlots(level);
            // The scan marks each box it finds, and later cells depend on those marks, yet the
            // caller's level must come back unchanged.
            Assert.Equal(before, level);
            for (int k = 0; k < 4; k++) Assert.Equal(expected[k], generator.BoxSlotsWaitingFor[k].Available);
            Assert.Equal(plainDraws.Log, draws.Log);
        }
    }

    /// <summary>
    /// The reference lists the cells to remove, working on its own clone, and they are walled here
    /// afterwards. The generator thins the data in place and must end with the same cells.
    /// </summary>
    [Fact]
    public void ThinningWithoutAListenerWallsTheCellsTheRecursiveFormJoins()
    {
        var rng = new Random(9);
        for (int round = 0; round < 30; round++)
        {
            int w = rng.Next(3, 90), h = rng.Next(3, 90);
            var data = RandomLevelTests.OpenBlobs(rng, w, h);
            var expected = (int[,])data.Clone();
            foreach (var (x, y) in RecursiveThinning.Order((int[,])data.Clone())) expected[x, y] = (int)TileType.Wall;
            new RandomLevelGenerator(DungeonRandom.Seeded(round)).ThinFloor(data);
            Assert.Equal(expected, data);
        }
    }

    /// <summary>
    /// Makes up to two rooms, each less than about a third of the level per side: at a width of 30
    /// they are 1 to 9 wide. The Math.Max calls keep the ranges valid on the smallest levels. Rooms
    /// lie within the level but may overlap each other or cover the walk's start.
    /// </summary>
    private static List<RectInt> RandomRooms(Random rng, int w, int h)
    {
        var rooms = new List<RectInt>();
        for (int i = rng.Next(0, 3); i > 0; i--)
        {
            int rw = rng.Next(1, Math.Max(2, w / 3)), rh = rng.Next(1, Math.Max(2, h / 3));
            rooms.Add(new RectInt(rng.Next(0, Math.Max(1, w - rw)), rng.Next(0, Math.Max(1, h - rh)), rw, rh));
        }
        return rooms;
    }
}
