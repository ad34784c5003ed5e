namespace Engine.Tests.Assets.Other;

/// <summary>A second data asset type with the same class name, for the ambiguity rule.</summary>
public sealed class Sample : DataAsset
{
}
