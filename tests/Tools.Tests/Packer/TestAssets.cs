using System.Numerics;
using Engine;

namespace Tools.Tests.Packer;

public enum TestMode { Slow, Fast }

public struct TestRange
{
    public float Min;
    public float Max;
}

/// <summary>A component with one member of each kind templates can set.</summary>
public sealed class TestHolder : Behaviour
{
    public int Count;
    public float Speed;
    public string Title = "";
    public Color Tint;
    public Vector3 Offset;
    public TestMode Mode;
    public int[] Steps = Array.Empty<int>();
    public List<string> Tags = new();
    public TestRange Range;
    public TextAsset? Script;
    public Transform? Target;
    public TestHolder? Peer;
    public SceneObject? Child;

    [SerializeField]
    private string _secret = "";

    public string Secret => _secret;

    public bool Awoken { get; private set; }

    protected override void Awake() => Awoken = true;
}

/// <summary>A data asset with bytes, texts, numbers, a map and asset references.</summary>
public sealed class TestSettings : DataAsset
{
    public byte[] KEY = Array.Empty<byte>();
    public string version = "";
    public float[] Volumes = Array.Empty<float>();
    public SortedDictionary<string, string> configs = new();
    public TextAsset[] Texts = Array.Empty<TextAsset>();
}
