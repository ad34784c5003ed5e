/*
 * Runs the room generator with seeded random sources and checks its rooms, halls and tile map.
 * GenerateRoom has to come before FillTilemap, which paints what it left behind; the hall test
 * skips both and fills the collections by hand.
 */
using Engine;
using Shell.Dungeon;

namespace Shell.Tests.Dungeon;

public class RoomGeneratorProdTests
{
    [Fact]
    public void NoRoomsGiveAnEmptyMap()
    {
        var gen = new RoomGeneratorProd { RoomCount = 0, Random = new SystemGlobalRandom(1) };
        gen.GenerateRoom();
        gen.FillTilemap();
        Assert.Empty(gen.TileMapData);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SeparatedRoomsDoNotOverlapAndTheMapPaintsMainRoomsLast(int seed)
    {
        var gen = new RoomGeneratorProd { Random = new SystemGlobalRandom(seed) };
        gen.GenerateRoom();
        var rooms = gen.allRooms;
        Assert.Equal(50, rooms.Count);
        for (int i = 0; i < rooms.Count; i++)
            for (int j = i + 1; j < rooms.Count; j++) Assert.False(rooms[i].Overlaps(rooms[j]), $"rooms {i} and {j}");
        Assert.All(gen.mainRooms, r => Assert.True(r.Width > 21 && r.Height > 21));
        Assert.All(gen.secondaryRoom, r => Assert.DoesNotContain(r, gen.mainRooms));

        gen.FillTilemap();
        // The map's origin is the smallest X and Y over halls and rooms together, so world
        // coordinates need this offset before they index TileMapData.
        int ox = gen.halls.Concat(rooms).Min(r => (int)r.X), oy = gen.halls.Concat(rooms).Min(r => (int)r.Y);
        foreach (var r in gen.mainRooms)
            Assert.Equal(RoomGeneratorProd.TileType.MainRoom, gen.TileMapData[(int)r.X - ox, (int)r.Y - oy]);
    }

    [Fact]
    public void StraightHallBetweenRoomsWhoseColumnsOverlap()
    {
        var gen = new RoomGeneratorProd { RoomCount = 0, Random = new SystemGlobalRandom(1) };
        var a = new Rect(0, 0, 30, 25);
        var b = new Rect(5, 40, 30, 25);
        // Columns 0 to 30 and 5 to 35 share 5 to 30, so a straight hall fits: it starts at a's
        // edge, Y 25, and is 40 - 25 = 15 long.
        gen.neighborRoomCollection[a] = [b];
        gen.allRooms = [a, b];
        gen.mainRooms = [a, b];
        gen.GenerateHallLines();
        Assert.Equal([new Rect(26, 25, 3, 15)], gen.halls);
    }
}
