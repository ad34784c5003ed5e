using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// The scene the program loads first. Until the start-up road takes it over it shows a small
/// still picture through the real renderer: overlapping sprites, a vertex-coloured mesh and a label.
/// </summary>
public static class FirstScene
{
    public const string Name = "first";

    /// <summary>Makes the scene loadable by name.</summary>
    public static void Register() => SceneManager.RegisterBuiltInScene(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.BackgroundColor = new Color(0.08f, 0.1f, 0.16f);

        Sprite disc = Sprite.Create(DiscTexture(64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 32f);
        Color[] colors = [new(0.95f, 0.3f, 0.3f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.8f, 0.4f), new(0.3f, 0.55f, 0.95f)];
        for (int i = 0; i < colors.Length; i++)
        {
            var sprite = new SceneObject("Disc " + i).AddComponent<SpriteRenderer>();
            sprite.Sprite = disc;
            sprite.Color = colors[i];
            sprite.SortingOrder = i;
            sprite.Transform.Position = new Vector3(-4.5f + i * 1.5f, 1.5f, 0f);
        }

        var hexagon = new SceneObject("Hexagon");
        hexagon.Transform.Position = new Vector3(3.5f, -1f, 0f);
        hexagon.AddComponent<MeshFilter>().Mesh = Hexagon(2f);
        hexagon.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.SpritesDefault));

        new SceneObject("Caption").AddComponent<FirstSceneCaption>();
        DemoScreen.Show();
    }

    private static Texture2D DiscTexture(int size)
    {
        var texture = new Texture2D(size, size) { Name = "disc", WrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[size * size];
        float radius = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius)) / radius;
                float shade = 1f - 0.5f * distance;
                pixels[y * size + x] = new Color(shade, shade, shade, distance <= 1f ? 1f : 0f);
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static Mesh Hexagon(float radius)
    {
        var vertices = new Vector3[7];
        var colors = new Color[7];
        var triangles = new int[18];
        colors[0] = Color.White;
        for (int i = 0; i < 6; i++)
        {
            float angle = i * MathF.PI / 3f;
            vertices[i + 1] = new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
            colors[i + 1] = new Color(0.5f + 0.5f * MathF.Cos(angle), 0.5f + 0.5f * MathF.Sin(angle), 1f - 0.15f * i);
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            triangles[i * 3 + 2] = (i + 1) % 6 + 1;
        }
        var mesh = new Mesh { Name = "hexagon", Vertices = vertices };
        mesh.Colors = colors;
        mesh.Triangles = triangles;
        return mesh;
    }
}
