namespace Engine.Effects;

/// <summary>The posed bones of one skeletal animation.</summary>
public sealed class Skeleton
{
    private readonly BonePose[] _bones;

    internal Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = data.Bones.ToArray();
    }

    public SkeletonData Data { get; }

    /// <summary>The bones as posed now.</summary>
    public IReadOnlyList<BonePose> Bones => _bones;

    /// <summary>Poses a bone (by index).</summary>
    public void SetBonePose(int index, BonePose pose) => _bones[index] = pose with { Name = _bones[index].Name };

    /// <summary>Puts every bone back to its setup pose.</summary>
    public void SetToSetupPose()
    {
        for (int i = 0; i < _bones.Length; i++) _bones[i] = Data.Bones[i];
    }
}
