/*
 * Checks the dependency queries of ArchiveManifest and its stored JSON form. Manifests come either
 * from Make, which builds them in memory, or from Parse. The order of archives and dependencies
 * matters throughout, because the expected arrays are compared element by element.
 */
namespace Engine.Tests.Assets;

public sealed class ArchiveManifestTests
{
    private static ArchiveManifest Make(params (string Name, string Variant, string[] Deps)[] archives) =>
        new(archives.Select(a => new ManifestArchive(a.Name, a.Variant, a.Deps)).ToList());

    [Fact]
    public void AllDependenciesAreDepthFirstEachOnceWithoutTheArchiveItself()
    {
        // a and b depend on each other, so the walk must also end on a cycle. From a it takes b,
        // then b's d, skips a itself, then takes c, whose d is already listed: b, d, c.
        var m = Make(("a", "", ["b", "c"]), ("b", "", ["d", "a"]), ("c", "", ["d"]), ("d", "", []));
        Assert.Equal(new[] { "b", "d", "c" }, m.GetAllDependencies("a"));
        Assert.Equal(new[] { "d", "a", "c" }, m.GetAllDependencies("b"));
        Assert.Equal(new[] { "d", "a" }, m.GetDirectDependencies("b"));
        // An unknown name gives an empty result, not an exception.
        Assert.Empty(m.GetAllDependencies("unknown"));
    }

    [Fact]
    public void StoredFormKeepsArchivesDependenciesAndVariants()
    {
        var m = Make(("ui.sd", "sd", []), ("ui.hd", "hd", []), ("game.zbk", "", ["ui.sd"]));
        var back = ArchiveManifest.Parse(m.ToJsonBytes());
        Assert.Equal(new[] { "ui.sd", "ui.hd", "game.zbk" }, back.GetAllAssetBundles());
        // An archive with an empty variant, here game.zbk, is left out of this list.
        Assert.Equal(new[] { "ui.sd", "ui.hd" }, back.GetAllAssetBundlesWithVariant());
        Assert.Equal(new[] { "ui.sd" }, back.GetAllDependencies("game.zbk"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{}")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "archives": 5 }""")]
    [InlineData("""{ "archives": [ { "name": 1 } ] }""")]
    [InlineData("""{ "archives": [ { "name": "a", "dependencies": "b" } ] }""")]
    [InlineData("""{ "archives": [ { "name": "a", "dependencies": [ 2 ] } ] }""")]
    [InlineData("""{ "archives": [] } x""")]
    public void MalformedStoredFormIsInvalidData(string json)
    {
        // Assert.Throws accepts only this exact type, so a JsonException escaping from the parser
        // would fail the case.
        Assert.Throws<InvalidDataException>(() => ArchiveManifest.Parse(System.Text.Encoding.UTF8.GetBytes(json)));
    }

    [Fact]
    public void NullAndNamelessArchivesAreSkippedAndUnknownMembersIgnored()
    {
        var m = ArchiveManifest.Parse("""
            { "archives": [ null, { "name": "" }, { "name": "a", "variant": null, "dependencies": [ "b", null, "" ], "size": 3 },
              { "name": "b", "dependencies": null } ], "version": 2 }
            """u8);
        Assert.Equal(new[] { "a", "b" }, m.GetAllAssetBundles());
        Assert.Empty(m.GetAllAssetBundlesWithVariant());
        // Null and empty dependency names are dropped just as such archives are, leaving only b.
        Assert.Equal(new[] { "b" }, m.GetDirectDependencies("a"));
    }
}
