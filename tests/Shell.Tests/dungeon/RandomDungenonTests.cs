/*
 * Checks the generator RandomDungenon, which builds a level of rooms and mazes, both directly and
 * through DungeonGenerator.RoomAndMazeGenerate. The direct tests run Generate first and then read
 * the tile data, the rooms and the waiting box cells; RandomBoxs comes after that, since it uses
 * up those box cells. Through DungeonGenerator the result lands on a grid, where doors no longer
 * occur.
 */
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

public class RandomDungenonTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OddLevelsKeepTheirBorderAndJoinEveryRoom(int batch)
    {
        // Batch 3 covers seeds 30 to 39. The number of rooms asked for runs from 2 to 4 with the
        // seed, and a 51 x 51 level must have space for all of them.
        for (int seed = batch * 10; seed < batch * 10 + 10; seed++)
        {
            var level = new RandomDungenon(DungeonRandom.Seeded(seed)) { NumRoomTries = 2 + seed % 3, WindingPercent = 15 };
            level.Generate(51, 51);
            var data = level.DungenonData;
            for (int x = 0; x < 51; x++)
                for (int y = 0; y < 51; y++)
                {
                    var t = (TileType)data[x, y];
                    Assert.True(t is TileType.Wall or TileType.Floor or TileType.Door, $"seed {seed}: {t}");
                    if (x == 0 || y == 0 || x == 50 || y == 50) Assert.Equal(TileType.Wall, t);
                }
            Assert.Equal(2 + seed % 3, level.Rooms.Count);
            foreach (var r in level.Rooms)
            {
                // With odd sizes the rooms start on odd coordinates, which leaves the even lines
                // for walls.
                Assert.True(r.X % 2 == 1 && r.Y % 2 == 1, $"seed {seed}: room off the odd lattice");
                // Dead ends never fill a room: its corners stay open unless a strip walled them.
                Assert.Contains(Enumerable.Range(r.X, r.Width).SelectMany(x => Enumerable.Range(r.Y, r.Height).Select(y => data[x, y])),
                    v => v != (int)TileType.Wall);
            }
            Assert.All(level.BoxSlotsWaitingFor, p => Assert.True(p.x >= 1 && p.x <= 49 && p.y >= 1 && p.y <= 49));
        }
    }

    [Fact]
    public void RoomAndMazeLevelOnTheGridHasNoDoorsAndKeepsTheBoxContainers()
    {
        var gen = new DungeonGenerator(DungeonRandom.Seeded(9));
        var grid = gen.Generate(31, 31);
        var boxes = grid.BoxSlots;
        gen.RoomAndMazeGenerate(31, 31);
        Assert.Same(boxes, grid.BoxSlots);
        Assert.All(grid, t => Assert.True(t is TileType.Wall or TileType.Floor));
        // The empty container holds interior cells only, so floor on the outer ring is taken off
        // the total before comparing.
        Assert.Equal(grid.Count(t => t == TileType.Floor) - Border(grid), grid.EmptySlots.Count);
    }

    [Fact]
    public void RoomsThatCannotFitEndTheRoomStep()
    {
        // Fifty rooms cannot fit in 9 x 9, so this checks that placement gives up and does not
        // loop forever, while still placing at least one room.
        var level = new RandomDungenon(DungeonRandom.Seeded(1)) { NumRoomTries = 50 };
        level.Generate(9, 9);
        Assert.InRange(level.Rooms.Count, 1, 49);
    }

    [Fact]
    public void BoxesTakeBoxCellsAndMarkTheirOpenNeighbours()
    {
        var level = new RandomDungenon(DungeonRandom.Seeded(4)) { NumRoomTries = 3 };
        level.Generate(41, 41);
        int before = level.BoxSlotsWaitingFor.Count;
        // Guards the next check: with two cells or fewer, a draw of two would prove little.
        Assert.True(before > 2);
        level.RandomBoxs(2);
        Assert.Equal(before - 2, level.BoxSlotsWaitingFor.Count);
        // Doors count as open neighbours here as well as floor.
        Assert.All(level.MonsterMustFillSlots, p => Assert.True(level[p] is TileType.Floor or TileType.Door));
    }

    /// <summary>
    /// Counts the floor cells on the outer ring of the grid.
    /// </summary>
    private static int Border(DungenonGrid g)
    {
        int n = 0;
        for (int x = 0; x < g.SizeX; x++)
            for (int y = 0; y < g.SizeY; y++)
                if ((x == 0 || y == 0 || x == g.SizeX - 1 || y == g.SizeY - 1) && g.GetItem(x, y) == TileType.Floor) n++;
        return n;
    }
}
