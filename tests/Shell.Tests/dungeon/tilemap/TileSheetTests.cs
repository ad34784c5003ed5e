/*
 * Checks the sheet that gives sprites integer ids and finds them again by id or by name. Add hands
 * out the smallest free id, so ids are reused after Remove, and the listings follow the order of
 * adding instead of the id order. Lookups of unknown keys throw, while Contains just answers
 * false.
 */
using System.Numerics;
using Engine;
using Shell.Dungeon.TileMap;

namespace Shell.Tests.Dungeon.TileMap;

public sealed class TileSheetTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    /// <summary>
    /// Field initialisers run from top to bottom, so the runtime is up before the fixture makes its
    /// texture.
    /// </summary>
    private readonly TileSheetFixture _sprites = new(2, "s");

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Ids_are_the_smallest_free_ones_and_removed_ids_come_back()
    {
        var sheet = new TileSheet();
        Assert.Equal(new[] { 0, 1, 2 }, _sprites.Sprites[..3].Select(sheet.Add));
        sheet.Remove(1);
        // Removing an id that was never given out does nothing.
        sheet.Remove(7);
        Assert.Equal(1, sheet.Add(_sprites.Sprites[3]));
        // The reused id 1 comes last because its sprite was added last.
        Assert.Equal(new[] { 0, 2, 1 }, sheet.Ids);
        Assert.Equal(new[] { "s0", "s2", "s3" }, sheet.Names);
        Assert.Equal(3, sheet.Count);
    }

    [Fact]
    public void Lookups_go_both_ways()
    {
        var sheet = new TileSheet();
        foreach (var s in _sprites.Sprites) sheet.Add(s);
        Assert.Same(_sprites.Sprites[2], sheet.Get(2));
        Assert.Equal(3, sheet.Lookup("s3"));
        Assert.Equal("s1", sheet.Lookup(1));
        Assert.True(sheet.Contains("s0"));
        // Names are compared with case.
        Assert.False(sheet.Contains("S0"));
        Assert.True(sheet.Contains(3));
        Assert.False(sheet.Contains(4));
    }

    [Fact]
    public void Missing_keys_and_null_sprites_are_errors()
    {
        var sheet = new TileSheet();
        sheet.Add(_sprites.Sprites[0]);
        // The message is the bare key.
        Assert.Equal("9", Assert.Throws<KeyNotFoundException>(() => sheet.Lookup(9)).Message);
        Assert.Equal("9", Assert.Throws<KeyNotFoundException>(() => sheet.Get(9)).Message);
        Assert.Equal("nope", Assert.Throws<KeyNotFoundException>(() => sheet.Lookup("nope")).Message);
        Assert.Equal("sprite", Assert.Throws<ArgumentNullException>(() => sheet.Add(null!)).ParamName);
    }
}
