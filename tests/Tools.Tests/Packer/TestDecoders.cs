using Engine;

namespace Tools.Tests.Packer;

/// <summary>Registers the test's component and data asset types.</summary>
public static class TestDecoders
{
    public static void Register()
    {
        DataAssetRegistry.Register<TestSettings>();
        ComponentRegistry.Register(typeof(TestHolder));
    }
}
