/*
 * Checks how PathUtil finds asset archives and builds folders and file URLs, together with helpers
 * for file names, language folders and checksums. Archives are searched in three roots: the pack
 * folder, the patched folder and the shipped folder, with the shipped one as the fallback. On the
 * "official" platform the patched root counts only when hot fixing is on and the applied patch
 * matches the announced one. These choices read static settings in GameUtil and GameConfig, which
 * are reset before and after every test.
 */
using Engine;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class PathUtilTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly string _p;
    private readonly string _shipped;

    public PathUtilTests()
    {
        _p = _rt.PersistentDataPath;
        _shipped = Application.StreamingAssetsPath;
        GameUtil.isDebug = false;
        GameUtil.isopenhotfix = false;
        // With no local config set, a search case that gives no platform runs on whatever platform
        // GameConfig supplies by itself.
        GameConfig.m_localConfig = null;
        GameConfig.ResetConfig();
    }

    public void Dispose()
    {
        // The static config is cleared again so that a platform or patch state set here does not
        // steer searches in other test classes.
        GameConfig.m_localConfig = null;
        GameUtil.isopenhotfix = false;
        GameConfig.ResetConfig();
        _rt.Dispose();
    }

    /// <summary>
    /// Makes a one-byte file and any missing parent folders; the searches care only that the file
    /// exists.
    /// </summary>
    private void Touch(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [1]);
    }

    /// <summary>
    /// These three helpers spell out the expected roots by hand instead of asking PathUtil, so a
    /// change of layout there fails the tests. 1006 is the version part of the pack and patched
    /// roots; the shipped root has none.
    /// </summary>
    private string Pack(string name) => _p + "/vessin_packs/1006/android/" + name;
    private string Patched(string name) => _p + "/1006/android/" + name;
    private string Shipped(string name) => _shipped + "/android/" + name;

    // ---- Archive search ---------------------------------------------------------------------------

    public static TheoryData<bool, bool, string?, bool, string, string, string> SearchCases => new()
    {
        // inPack, inPatched, platform, hotfix, remote res, stored res, expected root
        { true, true, null, false, "0", "", "pack" },
        { false, true, null, false, "0", "", "patched" },
        { false, true, "rudge", false, "0", "", "patched" },
        { false, false, null, false, "0", "", "shipped" },
        // "official": patched archives only when the applied patch matches the announced one
        { false, true, "official", false, "7", "7", "shipped" },
        { false, true, "OFFICIAL", true, "7", "6", "shipped" },
        { false, true, "official", true, "7", "7", "patched" },
        { false, true, "official", true, "0", "", "shipped" },
        { true, true, "official", false, "7", "6", "pack" },
    };

    [Theory]
    [MemberData(nameof(SearchCases))]
    public void Search_picks_the_root_by_presence_and_patch_state(bool inPack, bool inPatched, string? platform, bool hotfix,
        string remoteRes, string storedRes, string expected)
    {
        // The shipped file is never created, so a "shipped" result shows that the search returns
        // that path without requiring the file to exist.
        if (inPack) Touch(Pack("ui.zbk"));
        if (inPatched) Touch(Patched("ui.zbk"));
        // The "OFFICIAL" case has a patched file, hot fixing on and mismatched versions (7
        // announced, 6 stored). It expects the shipped path, so the platform name must be compared
        // without regard to case; on another platform the patched file would win.
        if (platform is not null) GameConfig.m_localConfig = new GameConfig { platform = platform };
        GameUtil.isopenhotfix = hotfix;
        // The first argument is the sub-version, held at "0" so that only the resource version
        // decides the outcome.
        GameConfig.SetRemoteConfig("0", remoteRes);
        // An empty stored version is left unset, which stands for a device where no patch has been
        // applied.
        if (storedRes.Length > 0) Preferences.SetString(GameConfig.LocalResVersionKey, storedRes);

        string path = PathUtil.GetAssetBundleFilePathEx("ui.zbk", out bool shipped);

        string want = expected switch { "pack" => Pack("ui.zbk"), "patched" => Patched("ui.zbk"), _ => Shipped("ui.zbk") };
        Assert.Equal(want, path);
        Assert.Equal(expected == "shipped", shipped);
        // The shorter overload must agree with the one that also reports whether the path is
        // shipped.
        Assert.Equal(path, PathUtil.GetAssetBundleFilePath("ui.zbk"));
    }

    [Fact]
    public void Candidate_lists_are_tried_in_order_and_skip_empty_names()
    {
        Touch(Patched("b.zbk"));
        Touch(Patched("c.zbk"));
        // The empty name is skipped and a.zbk is not found, so b.zbk wins over c.zbk by its place
        // in the list.
        Assert.Equal(Patched("b.zbk"), PathUtil.GetAssetBundleFilePath(new[] { "", "a.zbk", "b.zbk", "c.zbk" }));
        // When no candidate exists, the result is the shipped path of the first usable name: null
        // is skipped, which leaves a.zbk.
        Assert.Equal(Shipped("a.zbk"), PathUtil.GetAssetBundleFilePathEx(out bool shipped, null, "a.zbk", "x.zbk"));
        Assert.True(shipped);
        // With no usable name at all the result is the shipped folder itself with a trailing
        // slash, not null or an exception.
        Assert.Equal(Shipped(""), PathUtil.GetAssetBundleFilePath(new string?[] { "", null }));
    }

    [Fact]
    public void A_file_seen_once_still_exists_after_deletion()
    {
        string path = Patched("gone.zbk");
        Assert.False(PathUtil.Exists(path));
        Touch(path);
        Assert.True(PathUtil.Exists(path));
        File.Delete(path);
        // A positive answer is remembered, so Exists and the archive search keep reporting a file
        // after it is deleted. Code that removes archives while running cannot use Exists to
        // confirm it.
        Assert.True(PathUtil.Exists(path));
        Assert.Equal(path, PathUtil.GetAssetBundleFilePath("gone.zbk"));
    }

    [Fact]
    public void Negative_answers_are_not_cached()
    {
        string path = Patched("late.zbk");
        // A miss must be asked of the disk again next time; if it were remembered, an archive
        // downloaded later would stay invisible.
        Assert.False(PathUtil.Exists(path));
        Touch(path);
        Assert.True(PathUtil.Exists(path));
    }

    [Fact]
    public void Patch_state_needs_something_published()
    {
        GameUtil.isopenhotfix = true;
        // Two zeros mean that nothing has been published, so there is no patch to match even with
        // hot fixing on.
        GameConfig.SetRemoteConfig("0", "0");
        Assert.False(PathUtil.LocalPatchMatchesRemote);
        // Sub-version 3 is now announced but none is stored, so the states differ until the
        // preference below is set to "3".
        GameConfig.SetRemoteConfig("3", "0");
        Assert.False(PathUtil.LocalPatchMatchesRemote);
        Preferences.SetString(GameConfig.LocalSubVersionKey, "3");
        Assert.True(PathUtil.LocalPatchMatchesRemote);
        // The versions still agree here, so the switch alone is enough to turn the answer to
        // false.
        GameUtil.isopenhotfix = false;
        Assert.False(PathUtil.LocalPatchMatchesRemote);
    }

    // ---- Folders and file URLs --------------------------------------------------------------------

    [Fact]
    public void Folders_follow_the_debug_switch()
    {
        Assert.Equal(_p + "/1006", PathUtil.AssetLocalPath);
        Assert.Equal(_p + "/vessin_packs/1006", PathUtil.PackLocalPath);
        Assert.Equal("android", PathUtil.GetPlatformFolderForAssetBundles());
        Assert.Equal("android/x.zbk", PathUtil.GetAssetPath("x.zbk"));
        // The remote form joins platform and version without a slash, unlike the local folders.
        Assert.Equal("android1006/x.zbk", PathUtil.GetRemoteAssetPath("x.zbk"));
        // Debug mode adds a debug level in both places, after the version in the local path and
        // before the platform in the bundle folder.
        GameUtil.isDebug = true;
        Assert.Equal(_p + "/1006/debug", PathUtil.AssetLocalPath);
        Assert.Equal("debug/android", PathUtil.GetPlatformFolderForAssetBundles());
    }

    [Fact]
    public void Script_archive_url_in_debug_mode_looks_in_the_debug_patch_folder()
    {
        GameUtil.isDebug = true;
        // The shipped fallback has no debug level even in debug mode; only the patched folder gets
        // one.
        Assert.Equal("file://" + _shipped + "/android/lua.zbk", PathUtil.GetAssetFullPath("lua.zbk"));
        string patched = _p + "/1006/debug/android/lua.zbk";
        Touch(patched);
        Assert.Equal("file://" + patched, PathUtil.GetAssetFullPath("lua.zbk"));
    }

    [Fact]
    public void File_url_ignores_the_pack_folder()
    {
        // The archive search would prefer this copy, but file URLs do not look in the pack folder,
        // so the shipped path is expected.
        Touch(_p + "/vessin_packs/1006/android/a.txt");
        Assert.Equal("file://" + _shipped + "/android/a.txt", PathUtil.GetFileFullPath("android/a.txt"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "")]
    [InlineData(RuntimePlatform.LinuxPlayer, "file://")]
    public void Shipped_assets_path_is_plain_on_mobile_and_a_file_url_elsewhere(RuntimePlatform platform, string prefix)
    {
        Application.Platform = platform;
        Assert.Equal(prefix + _shipped, PathUtil.GetShippedAssetsPath());
    }

    [Fact]
    public void Shipped_assets_path_in_the_editor_is_the_working_folder()
    {
        Application.Platform = RuntimePlatform.LinuxEditor;
        Assert.Equal("file://" + Directory.GetCurrentDirectory(), PathUtil.GetShippedAssetsPath());
    }

    [Fact]
    public void EnsureDirectory_creates_missing_folders()
    {
        string folder = _p + "/a/b/c";
        Assert.True(PathUtil.EnsureDirectory(folder));
        Assert.True(Directory.Exists(folder));
        // Asking for a folder that already exists also counts as success.
        Assert.True(PathUtil.EnsureDirectory(folder));
    }

    // ---- Text operations --------------------------------------------------------------------------

    [Theory]
    [InlineData("a/b.c.png", "3", "a/b.c_3.png")]
    [InlineData("name", "7", "name_7")]
    [InlineData("dir.v2/name", "1", "dir.v2/name_1")]
    [InlineData("x.zbk", "12", "x_12.zbk")]
    public void AddVersion2FileName_puts_the_version_before_the_extension(string fn, string v, string expected) =>
        Assert.Equal(expected, PathUtil.AddVersion2FileName(fn, v));

    /// <summary>
    /// Both slash kinds separate folders, the last extension is dropped, and dots left in the name
    /// become underscores: b.c.png gives b.c and then b_c.
    /// </summary>
    [Theory]
    [InlineData("http://h.com/x/b.c.png", "b_c")]
    [InlineData("c:\\dir\\file.txt", "file")]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void GetKeyURLFileName_takes_the_file_name_without_extension(string? url, string expected) =>
        Assert.Equal(expected, PathUtil.GetKeyURLFileName(url));

    /// <summary>
    /// The query is cut off first, so the dot in ?v=1.2 is not taken for an extension. Only the
    /// text after the last slash counts, so dots in a host or folder name give an empty suffix, as
    /// does a trailing dot.
    /// </summary>
    [Theory]
    [InlineData("a/b.png?v=1.2", "png")]
    [InlineData("http://cdn.example.com/file?x=1", "")]
    [InlineData("http://cdn.example.com/dir/voice.mp3", "mp3")]
    [InlineData("http://cdn.example.com/a.b/c", "")]
    [InlineData("name.", "")]
    [InlineData("?a.b", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void GetURLFileSuffix_reads_only_the_last_segment(string? url, string expected) =>
        Assert.Equal(expected, PathUtil.GetURLFileSuffix(url));

    /// <summary>
    /// Backslashes become slashes, and only the first folder and the file name are kept:
    /// a/b/c/d.zbk becomes a/d.zbk. Shorter paths stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a/b/c/d.zbk", "a/d.zbk")]
    [InlineData("a\\b\\c.zbk", "a/c.zbk")]
    [InlineData("a/b.zbk", "a/b.zbk")]
    [InlineData("b.zbk", "b.zbk")]
    public void Alias_names_are_normalised(string path, string expected)
    {
        Assert.Equal(expected, AssetsAlias.NormalizePath(path));
        Assert.Equal("", AssetsAlias.GetBundleAliasName(path));
    }

    // ---- Languages --------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, "/af/")]
    [InlineData(6, "/zh/")]
    [InlineData(10, "/en/")]
    [InlineData(13, "/fu/")]
    [InlineData(26, "/nn/")]
    [InlineData(39, "/vi/")]
    [InlineData(40, "/zh/")]
    [InlineData(41, "/zh_Hant/")]
    [InlineData(42, "/zh/")]
    [InlineData(-1, "/zh/")]
    public void Language_numbers_map_to_folders(int language, string folder) =>
        Assert.Equal(folder, AbLanguageManager.GetLanguageDir(language));

    [Fact]
    public void Stored_language_wins_over_the_system_language()
    {
        // With nothing stored, the getter falls back to the system language, so the preferences
        // must hold no language when the test starts.
        Assert.Equal((int)Application.SystemLanguage, AbLanguageManager.LocalLanguage);
        // The setter writes to the preferences, and the folder lookup then follows the stored
        // number: 22 gives /ja/.
        AbLanguageManager.LocalLanguage = 22;
        Assert.Equal(22, Preferences.GetInt("Language_Key"));
        Assert.Equal("/ja/", AbLanguageManager.GetCurLanguageDir());
    }

    [Fact]
    public void Crc32_matches_the_zip_checksum()
    {
        Assert.Equal(0, CRC32.GetCRC32([]));
        // 0xCBF43926 is the standard CRC-32 check value for these nine digits. It is above
        // int.MaxValue, so the unchecked cast wraps it to the negative number that the signed
        // return type gives.
        Assert.Equal(unchecked((int)0xCBF43926u), CRC32.GetCRC32("123456789"u8.ToArray()));
    }
}
