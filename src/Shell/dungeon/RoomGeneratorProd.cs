using System.Numerics;
using Engine;

namespace Shell.Dungeon;

/// <summary>
/// Room-separation layouts: rooms scattered in a circle are pushed apart, the large ones become main rooms,
/// neighbouring main rooms are joined by halls, the rooms the halls cross become secondary rooms, and the
/// whole can be painted into a byte map.
/// </summary>
public partial class RoomGeneratorProd : ScriptBehaviour
{
    /// <summary>Cell kinds of the painted map.</summary>
    public enum TileType : byte
    {
        Empty = 0,
        MainRoom = 1,
        HallRoom = 2,
        Hall = 3,
    }

    // Separation stops after this many sweeps; room sets that settle do so long before.
    private const int MaxSeparationSweeps = 10_000;

    private static RoomGeneratorProd? s_instance;
    private static SceneObject? s_instanceObject;

    public List<Rect> allRooms = [];
    public List<Rect> mainRooms = [];
    public List<Rect> halls = [];
    public List<Rect> secondaryRoom = [];
    public TileType[,] TileMapData = new TileType[0, 0];
    public float RoomRandomCircleRadius = 60;
    public int RoomCount = 50;
    public int RoomMaxWidth = 30;
    public int RoomMinWidth = 9;
    public int RoomMaxHeight = 30;
    public int RoomMinHeight = 9;
    public int HallWidth = 3;
    public float MainRoomMulValue = 0.7f;
    public int HallOffsetOfEdge = 1;
    public float multiper = 1.1f;
    public Dictionary<Rect, List<Rect>> neighborRoomCollection = [];

    /// <summary>The global generator all draws come from.</summary>
    public IGlobalRandom Random { get; set; } = DungeonRandom.Default.Global;

    /// <summary>The shared instance, on a scene object "RoomGeneratorProd" made when none is alive.</summary>
    public static RoomGeneratorProd GetInstance()
    {
        if (s_instance is null || !s_instance)
        {
            s_instanceObject = new SceneObject("RoomGeneratorProd");
            s_instance = s_instanceObject.AddComponent<RoomGeneratorProd>();
        }
        return s_instance;
    }

    /// <summary>Scatter, separate, pick main rooms, join neighbours with halls, find secondary rooms.</summary>
    public void GenerateRoom()
    {
        RandomAddRooms();
        SeprateRooms();
        MarkMainRooms();
        FindNeighbors();
        GenerateHallLines();
        FindSecondaryRooms();
    }

    /// <summary>A point in the circle of the radius, denser towards the middle than a uniform spread.</summary>
    public Vector2 GetRandomPointInCircle(float radius)
    {
        float t = 2f * MathF.PI * Random.Value;
        float u = Random.Value + Random.Value;
        float r = (u > 1 ? 2 - u : u) * radius;
        return new Vector2(r * MathF.Cos(t), r * MathF.Sin(t));
    }

    /// <summary>The squared distance between the rectangles' centres.</summary>
    public float GetDist(Rect a, Rect b) => Vector2.DistanceSquared(a.Center, b.Center);

    private void RandomAddRooms()
    {
        allRooms = [];
        for (int i = 0; i < RoomCount; i++)
        {
            var p = GetRandomPointInCircle(RoomRandomCircleRadius);
            float x = MathF.Round(p.X + RoomRandomCircleRadius, MidpointRounding.ToEven);
            float y = MathF.Round(p.Y + RoomRandomCircleRadius, MidpointRounding.ToEven);
            int width = Random.Range(RoomMinWidth, RoomMaxWidth);
            int height = Random.Range(RoomMinHeight, RoomMaxHeight);
            allRooms.Add(new Rect(x, y, width, height));
        }
    }

    /// <summary>Pushes overlapping pairs apart, sweep after sweep, until a sweep moves nothing (or the bound).</summary>
    private void SeprateRooms()
    {
        bool moved = true;
        for (int sweep = 0; moved && sweep < MaxSeparationSweeps; sweep++)
        {
            moved = false;
            for (int i = 0; i < allRooms.Count; i++)
                for (int j = i + 1; j < allRooms.Count; j++)
                {
                    var a = allRooms[i];
                    var b = allRooms[j];
                    if (!a.Overlaps(b)) continue;
                    float gx = MathF.Min(a.XMax - b.X, a.X - b.XMax);
                    float gy = MathF.Min(a.Y - b.YMax, a.YMax - b.Y);
                    if (MathF.Abs(gx) < MathF.Abs(gy))
                    {
                        a.X += -0.5f * gx * multiper;
                        b.X += 0.5f * gx * multiper;
                    }
                    else
                    {
                        a.Y += -0.5f * gy * multiper;
                        b.Y += 0.5f * gy * multiper;
                    }
                    a.X = MathF.Floor(a.X);
                    a.Y = MathF.Floor(a.Y);
                    b.X = MathF.Floor(b.X);
                    b.Y = MathF.Floor(b.Y);
                    allRooms[i] = a;
                    allRooms[j] = b;
                    moved = true;
                }
        }
    }

    private void MarkMainRooms()
    {
        mainRooms = allRooms
            .Where(r => r.Width > MainRoomMulValue * RoomMaxWidth && r.Height > MainRoomMulValue * RoomMaxHeight)
            .ToList();
    }

    /// <summary>Main rooms are neighbours unless a third main room's centre is nearer to both (stored one way).</summary>
    private void FindNeighbors()
    {
        for (int i = 0; i < mainRooms.Count; i++)
            for (int j = i + 1; j < mainRooms.Count; j++)
            {
                var a = mainRooms[i].Center;
                var b = mainRooms[j].Center;
                float d = Vector2.DistanceSquared(a, b);
                bool blocked = false;
                for (int k = 0; k < mainRooms.Count && !blocked; k++)
                {
                    if (k == i || k == j) continue;
                    var c = mainRooms[k].Center;
                    blocked = Vector2.DistanceSquared(a, c) < d && Vector2.DistanceSquared(b, c) < d;
                }
                if (blocked) continue;
                if (!neighborRoomCollection.TryGetValue(mainRooms[i], out var list))
                    neighborRoomCollection[mainRooms[i]] = list = [];
                list.Add(mainRooms[j]);
            }
    }

    private void FindSecondaryRooms()
    {
        secondaryRoom = [];
        foreach (var room in allRooms)
            foreach (var hall in halls)
                if (!mainRooms.Contains(room) && room.Overlaps(hall)) secondaryRoom.Add(room);
    }
}
