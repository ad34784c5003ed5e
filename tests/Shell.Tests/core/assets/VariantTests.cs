/*
 * Checks how a requested archive name is turned into one of its variants, and that loading,
 * tagging and releasing then use the resulting name. Remapping reads the manifest, so the
 * constructor initialises the manager before each case.
 */
using Engine;
using Shell.Core.Assets;
using Shell.Tests.Core;

namespace Shell.Tests.Core.Assets;

public sealed class VariantTests : AssetTestBed
{
    public VariantTests() => AssetBundleManager.Initialize();

    /// <summary>
    /// The order of the active list is the preference. A suffix in the request does not count: with
    /// no active variant, ui.hd still becomes ui.sd, with a warning. An archive without variants
    /// keeps its name and gives no warning.
    /// </summary>
    [Theory]
    [InlineData(new[] { "hd", "sd" }, "ui", "ui.hd", false)]
    [InlineData(new[] { "hd", "sd" }, "ui.xx", "ui.hd", false)]
    [InlineData(new[] { "sd" }, "ui", "ui.sd", false)]
    [InlineData(new[] { "xx" }, "ui", "ui.sd", true)]
    [InlineData(new string[0], "ui.hd", "ui.sd", true)]
    [InlineData(new[] { "hd" }, "solo.zbk", "solo.zbk", false)]
    public void Names_remap_to_the_most_preferred_active_variant(string[] active, string name, string expected, bool warned)
    {
        using var log = new LogCapture();
        AssetBundleManager.ActiveVariants = active;

        Assert.Equal(expected, AssetBundleManager.RemapVariantName(name));
        Assert.Equal(warned, log.Entries.Any(e => e.Message ==
            "Ambigious asset bundle variant chosen because there was no matching active variant: " + expected));
    }

    [Fact]
    public void Without_a_manifest_names_stay_and_empty_names_are_refused()
    {
        // Releasing everything also drops the manifest, which leaves nothing to remap against.
        AssetBundleManager.UnloadAllAssetBundle();
        Assert.Equal("ui", AssetBundleManager.RemapVariantName("ui"));
        Assert.Null(AssetBundleManager.RemapVariantName(""));
        Assert.Throws<ArgumentException>(() => AssetBundleManager.LoadAsset("", "x", typeof(TextAsset)));
        // Assert.Throws wants the exact type, so a null name must not raise ArgumentNullException
        // instead.
        Assert.Throws<ArgumentException>(() => AssetBundleManager.InstantiateSceneObject(null!, "x"));
        Assert.Throws<ArgumentException>(() => AssetBundleManager.LoadAssetAsync("", "x", typeof(TextAsset)));
        Assert.Throws<ArgumentException>(() => AssetBundleManager.LoadLevelAsync("", "x"));
    }

    [Fact]
    public void A_clone_from_a_variant_is_tagged_with_the_remapped_name_and_releases_it()
    {
        AssetBundleManager.ActiveVariants = ["hd"];

        var clone = AssetBundleManager.InstantiateSceneObject("ui", "label")!;

        Assert.Equal("ui.hd", clone.GetComponent<AssetBundleReference>()!.assetBundleName);
        Assert.Equal(1, Count("ui.hd"));
        // No reference may be booked under the requested name, as the clone would not release it.
        Assert.Equal(0, Count("ui"));
        EngineObject.Destroy(clone);
        Rt.Step();
        Assert.Equal(0, Count("ui.hd"));
    }
}
