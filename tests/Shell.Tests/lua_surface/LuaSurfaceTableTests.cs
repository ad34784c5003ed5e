/*
 * Runs Lua chunks in a real LuaServer and fails when a listed member cannot be reached or gives
 * another result than its row states. xUnit builds a new instance for each table row, so the VM,
 * the log capture and the started archive manager serve one row, and Dispose takes them down
 * again. The member theory evaluates a target expression, hands the object and the names to a
 * checker written in Lua, and expects an empty list of missing names back. The call theory runs a
 * chunk and compares its first result. Both add the captured errors to a failure message, but only
 * the call theory fails because of them.
 */
using LuaBinding;
using Shell.Core;
using Shell.Core.Assets;
using Shell.Tests.Core;
using Shell.Tests.Core.Assets;

namespace Shell.Tests.LuaSurface;

/// <summary>
/// What the scripts can reach, tried from Lua through the real VM over the demo-free test bed (the standard test
/// archives, a bound VM, the archive manager started). Two tables:
/// <list type="bullet">
/// <item><see cref="Members"/>: every member a class offers the scripts, by name; one missing from Lua fails.</item>
/// <item><see cref="Calls"/>: members called with valid arguments, the result checked.</item>
/// </list>
/// To add a class: one <see cref="Members"/> row (a Lua expression giving the class table or an instance, then
/// the member names separated by spaces) and <see cref="Calls"/> rows (the member, a chunk that calls it and
/// returns what to check, the expected value: integers as long, numbers as double, strings, booleans).
/// </summary>
public sealed class LuaSurfaceTableTests : AssetTestBed
{
    // Made in the constructor: field initializers run before the base class starts this test's runtime, on whichever
    // thread the last test left as the main one.
    private readonly LuaServer _server;
    /// <summary>
    /// Unlike the server, this is made by a field initializer, so the capture object exists before
    /// the base constructor starts the runtime. Its Errors explain a failed row, because an error
    /// raised inside a chunk reaches the tests as a missing result and the reason has to be read
    /// from the log.
    /// </summary>
    private readonly LogCapture _log = new();

    /// <summary>
    /// The base constructor has already run when this body begins, so the runtime and the test
    /// archives are there. The steps then build on each other: static settings first, then the VM
    /// and its binding, and the archive manager last. A row's chunk runs right after this with no
    /// frame stepped in between, so whatever a chunk needs has to be complete when the constructor
    /// returns.
    /// </summary>
    public LuaSurfaceTableTests()
    {
        // The flag is static and outlives a test instance, so it is set here rather than taken
        // over from whichever test ran before. The rows then see the same value in any order of
        // execution.
        GameUtil.isDebug = false;
        // Lookups through this delegate answer null whatever they ask for, so a row cannot depend
        // on built-in resources. What a chunk loads has to come from the test archives, such as
        // solo.zbk and atlas.zbk, or be made inside the chunk. The delegate is static, which is
        // why Dispose has to put the usual one back.
        BuiltInAssetLoader.Source = static (_, _) => null;
        // A VM per instance keeps Lua globals and loaded chunks of one row away from the next. It
        // does not isolate C# statics: a chunk that sets AssetBundleManager.ActiveVariants or the
        // sound volume changes the process, so a new row should set the state it reads.
        _server = new LuaServer();
        // Binding brings the C# classes within reach of Lua. The tables use them as plain globals,
        // for example ObjectPool or Engine.SceneObject, so this has to come before the first
        // DoString; without it such a name is nil and the chunk fails on it. The rows start at
        // once afterwards, so they rely on the binding being finished when this call returns.
        _server.StartBinding(null, null);
        // Rows such as LoadAsset('solo.zbk', 'box', ...) call the manager with no setup of their
        // own, so it is started here once for the instance. It comes after the base constructor
        // because the archives it works with belong to the test bed.
        AssetBundleManager.Initialize();
    }

    /// <summary>
    /// Undoes the constructor. The order matters at the end: the VM was created on the runtime that
    /// the base class starts, and it may still hold scene objects made by the chunk, so it is
    /// closed while that runtime still exists. xUnit calls this after a failed row too, so the
    /// static delegate is restored in either case.
    /// </summary>
    public override void Dispose()
    {
        // Restores the loader that reads the engine's resources. The delegate is shared by the
        // whole process, so leaving the null answer in place would make later tests that need
        // built-in assets find nothing.
        BuiltInAssetLoader.Source = BuiltInAssetLoader.EngineResources;
        // Ends the capture before the VM closes. The test body has finished reading Errors by now,
        // so messages logged during teardown have no bearing on the row's result.
        _log.Dispose();
        _server.Dispose();
        // Comes last, because the steps above still work with objects that live on the runtime the
        // base class owns.
        base.Dispose();
    }

    /// <summary>
    /// The target text is put behind "return ", so it has to be a single expression. Where
    /// statements are needed, as for AStarGrid, which wants a sized Grid, the row wraps them in a
    /// function that it calls on the spot. A class table and an instance are separate targets:
    /// SoundManager lists what the class itself answers, SoundManager.Instance what the object
    /// does. A class may have several rows, as GameUtil does, and they are checked independently.
    /// The names are split at white space, and reading one really runs its getter, so a listed
    /// property is evaluated during the check.
    /// </summary>
    public static TheoryData<string, string> Members => new()
    {
        // Archives, load operations, pool.
        { "AssetBundleManager", "Initialize UnloadAllAssetBundle ReleaseAllAssets SetTextManifestDependencies GetLoadedAssetBundle UnloadAssetBundle InstantiateSceneObject LoadAsset LoadAllAssets LoadAtlas LoadAssetAsync LoadLevel LoadLevelAsync DecryptAssetBundle ActiveVariants AssetBundleManifestObject" },
        { "LoadedAssetBundle(nil, 'x', true)", "Dispose m_AssetBundle m_ReferencedCount needUnload m_AssetBundleName" },
        { "AssetBundleLoadAssetOperationFull('solo.zbk', 'box', Engine.SceneObject)", "GetAsset GetSceneObject IsDone Update progress MoveNext Current Reset" },
        { "AssetBundleLoadLevelOperation('level.zbk', 'level1')", "IsDone Update MoveNext Current Reset" },
        { "AssetBundleLoadManifestOperation('nowhere.manifest')", "MarkFailed IsDone Update IsSuccessful Error" },
        { "ObjectPool", "Instance IsValid Spawn Recycle DestroyAll SetPoolMaxCount" },
        { "SpriteAsset()", "sprite" },
        { "PyxSingleton", "GetSingleTon GetLuaSingleton IsDestroy SingletonSceneObject" },

        // Utilities and logs.
        { "GameUtil", "getGameVersion RegisterCommand GetSpriteColors ClearSpriteColors CallOSFunction StringToHash Base64Encode Base64Decode RefreshShader Destroy DestroyImmediate Instantiate SetLayer CullingMask FindChild FindInParents GetComponent AddComponent RemoveComponent WorldToScreenPoint WorldToUIPoint ScreenToUIPoint" },
        { "GameUtil", "isExportUpdateRes isAlias loginServer loginServerPort DefaultLayer UILayer HideLayer MapLayer BattleLayer isDebug isBattleDebug localDebugKey isOpenLanguage GetVersionCfgUrl IsOpenHotFix isZipResPlatform assetbundleKey isWifi IsMobileInput IsIPhonePlayer IsWindowsPlayer IsEditor IsBanShu Is3rdSDK IsKesk IsTobrin IsBrevin IsPellum IsOrlent IsGorlin Is6172 IsOffline IsRudgePlatform gamePlatform CurrentPlatform IsReviewing" },
        { "PyxDebug", "CreateInstance Clear Log" },
        { "PyxLib.Log.LoggerHelper", "Release Debug Info Warning Error Except Critical CurrentLogLevels DebugFilterStr logEnabled" },

        // Web-request queue and info-collect reports.
        { "DownloadManager", "instance TIME_OUT" },
        { "DownloadManager.instance", "Push Excute Dispose CurrentProgress OnError OnFinish" },
        { "DownloadManager.Request('u', function() end)", "url form bytes header del MakeWebRequest" },
        { "GameUtil", "getSavePointKey getUpadatePointUrl setSavePointData md5" },

        // The Lua host and its behaviours.
        { "PyxLuaManager", "Instance" },
        { "Engine.SceneObject('lb'):AddComponent(LuaBehaviour)", "LuaClassName GetLuaTable DoFile LuaInvoke RunAfterWait CancelAfterWait" },
        { "LuaBehaviourBase", "FormatException" },
        { "EventListener.Get(Engine.SceneObject('el'))", "onClick onDown onEnter onExit onUp onSelect onUpdateSelect onSubmit OnPointerClick OnPointerDown OnPointerEnter OnPointerExit OnPointerUp OnSelect OnSubmit PassPointerDownEvent PassPointerUpEvent PassPointerClickEvent LuaClassName GetLuaTable DoFile" },
        { "DragEventListener.Get(Engine.SceneObject('dr'))", "onBeginDrag onDrag onEndDrag OnBeginDrag OnDrag OnEndDrag" },
        { "DropEventListener.Get(Engine.SceneObject('dp'))", "onDrop onPointerEnter onPointerExit OnDrop OnPointerEnter OnPointerExit" },

        // Game client, packets, codec.
        { "PyxGameClient", "Instance" },
        { "PacketUtil", "GetProtoBytes GetAllProtoBytes" },
        { "pbproc.api", "decode encode pbproc_encode pbproc_decode pbproc_delete_array pbproc_set_little_endian pbproc_set_expected_flag pbproc_set_encode_compress pbproc_set_magic_code" },

        // Localized texts.
        { "LocalizationImporter", "RegisterLuaFunction OnDestroy Refresh IsLineBreak GetLanguages" },
        { "Localization", "Instance KeyExist Get GetFormat" },
        { "Localization()", "SelectedLanguage Localize InvokeOnLocalize AddOnLocalizeEvent RemoveOnLocalizeEvent" },
        { "Engine.SceneObject('ct'):AddComponent(CustomText)", "hasSetText text" },

        // Sound, music and voice messages.
        { "SoundManager", "Instance PlayMusic PauseMusic UnPauseMusic StopMusic PlayChatSound PlaySound PlaySoundUI PlaySoundWithDelay LoadSound UnloadSound Pause UnPause StopAllPausableSounds SetMusicVolume SetSoundVolume SetMusicMuted SetSoundMuted GetMusicVolume GetSoundVolume GetMusicMuted GetSoundMuted IsValid" },
        { "SoundManager.Instance", "GetSettings Stop OnDestroy" },
        { "SoundManager.Instance:GetSettings()", "AutoPause MusicVolumeCorrection SoundVolumeCorrection MusicFadeTime MusicAudioMixerGroup SoundAudioMixerGroup PreloadedLoadedClips LoadSettings SaveSettings SetMusicVolume GetMusicVolume SetSoundVolume GetSoundVolume SetMusicMuted GetMusicMuted SetSoundMuted GetSoundMuted GetSoundVolumeCorrected GetMusicVolumeCorrected" },
        { "SMSound()", "assetBundleName Name Source IsLoading LoadingTask IsPossessedLoading SelfVolume IsAttachedToTransform Attach IsValid GetVolume SetVolume SetLooped SetPausable Set3D AttachToObject SetPosition Stop" },
        { "MicrophoneManager", "Instance" },
        { "MicrophoneManager.Instance", "RecordStart RecordEnd GetChannels DecodeRecord UploadRecord" },
        { "Engine.AudioMixerGroup()", "Name Volume Mute" },
        { "Engine.SceneObject('as'):AddComponent(Engine.AudioSource)", "OutputAudioMixerGroup" },

        // The channel-SDK facade, which the scripts drive a channel through.
        { "PyxSDKManager.Instance", "InitSDK ExitSDK InitSucc InitFailed Login LoginSucc LoginFailed Logout LogoutSucc LogoutFailed CallLuaFunction CallLuaFunctionByParams GetPayOrderArgs Pay RoleCreate RoleEnterGame RoleUpgrade CallCustomMethod toastMessage" },
        { "PyxSDKManager", "Instance IsReviewing HasNativeInitCompleted" },
        { "RoleRecord()", "serverName serverID gameRoleName gameRoleID gameRoleBalance vipLevel gameRoleLevel partyName roleCreateTime gameRoleGender gameRolePower partyId professionId profession partyRoleId partyRoleName friendlist" },
        { "LoginPlatform", "None Brevin QQ WeChat Google Facebook" },

        // Dungeon maps.
        { "DungeonGenerator()", "Generate" },
        { "Grid()", "SetSize Clear GetItem SetItem IsInBounds Count SizeX SizeY" },
        { "DungenonGrid()", "SetSquare UpdateBoxSlotsWaitingFor UpdateEmptySlots SetItem RandomBoxSlots RemoveExtraWalls RandomMonsterSlot RandomTeleportSlot RandomOneEmptySlot RandomPassableSlot SetSize Clear GetItem IsInBounds Count SizeX SizeY" },
        { "TileType", "Empty Wall" },
        { "Vector2Int(1, 2)", "x y ToVector2" },
        { "AStar", "FindPath" },
        { "(function() local g = Grid() g:SetSize(4, 4, TileType.Empty) return AStarGrid(g) end)()", "GetNodes GetNearbyWalkableNode4 GetNearbyWalkableNode GetConnections GetNodeFromPosition GetBoatNode GetNearbyWalkableNodeByDir GetUnwalkableNodeByDir PolygonIdOf PolygonTypeOf GetConnectionPolygons AddExcept IsExcept RemoveExcept IsEstimated GetEstimateValue AddEstimate BoatX BoatY IsBoatVisible IsPolygonValid" },
        { "Node(1, 2, 0)", "SetWalkable gCost hCost parent Meta x y walkable sea fCost cost" },
        { "TileMap.TileSheet()", "Get Lookup Contains Add Remove Names Ids Count" },
        { "TileMap.TileChunkManager()", "Initialize DeleteAllChunks DeleteChunk ChunkSize Initialized Chunk Settings" },
        { "TileMap.MeshMode", "SingleQuad QuadGrid" },
        { "GameUtil.AddComponent(Engine.SceneObject('tm'), 'Shell.Dungeon.Map.TiledMap')", "GetMapWidthInPixelsScaled GetMapHeightInPixelsScaled GetMapRect GetMapRectInPixelsScaled TileWidthInPixelScaled TileHeightInPixelScaled AreTilesStaggered OnPointerDown OnPointerUp GetUnwalkableNodeByDir GetNearbyWalkableNodeByDir GetNearbyWalkableNode GetNearbyWalkableNode4 GetNodeFromPosition SetNodeWalkable GetNodeWalkable GetNodeSea FindPath GetPointByLocalPosition GetPointByWorldPosition GetWorldPositionByPoint UpdateBoatPosition AddExceptPoint PointIsValid RandomValidPoint IsCurrentMainlandBorderContains GetAreaBorderPoint clickHandler Orientation StaggerAxis StaggerIndex HexSideLength NumLayers NumTilesWide NumTilesHigh TileWidth TileHeight ExportScale MapWidthInPixels MapHeightInPixels nodes polygons" },
        { "GameUtil.AddComponent(Engine.SceneObject('bl'), 'Shell.Dungeon.Map.TileBuildingLabel')", "SetLabelVisible SetLabelText GetLabelText LabelText LabelObject LabelOffset" },
        { "GameUtil.AddComponent(Engine.SceneObject('to'), 'Shell.Dungeon.Map.TileObject')", "TileWidth TileHeight SetViewport SetDefaultLayer SetDefaultHideLayer calculateVisible visible" },

        // Recycling list, rich text, typewriter.
        { "Engine.SceneObject('vs'):AddComponent(CustomVerticalScroll)", "Clear AddLastItem RemoveItemAt RemoveFirstItem SetVerticalPosition KeepBottom forceKeepBottom grid" },
        { "Engine.SceneObject('vi'):AddComponent(CustomVerticalScrollItem)", "RegisterLua SetUpdateCount Reset GetSize SetPosition UpdateItem" },
        { "Engine.SceneObject('sr'):AddComponent(CustomScrollRect)", "OnEndDrag endDragCallback" },
        { "Engine.SceneObject('et'):AddComponent(EmojiText)", "RegisterLua SetVerticesDirty OnPointerClick onClick text" },
        { "Engine.SceneObject('tt'):AddComponent(Engine.Text)", "TypeText IsSkippable SkipTypeText" },
        { "RichTextEscape", "Escape" },

        // Pay, share, outside sign-in and install attribution.
        { "PaySDKManager", "Instance" },
        { "PaySDKManager.Instance", "InitSDK PayAli PayWeChat PayiOS" },
        { "PayType", "AliPay WeChat" },
        { "SharedSDKManager", "Instance" },
        { "SharedSDKManager.Instance", "Init ShareWebpage ShareImage ShareSuccess ShareFail" },
        { "SharePlatform", "Unknown WeChat WeChatMoments QQ QZone" },
        { "VessinLoginManager", "Instance" },
        { "VessinLoginManager.Instance", "IsSupported Authorize GetAppleOfficialButtonSprite GetAppleLogoSprite" },
        { "TrackingUtil", "initTracking register login reportPaymentStart reportPayment setEvent setProfile getDeviceId setPrintLog" },

        // Effects and small visual behaviours.
        { "Engine.SceneObject('fx'):AddComponent(EffectController)", "Play Stop Remove playAutomatically autoRemove isFlip onEffectEnd EffectTime TimeScale isAlive isPlaying" },
        { "Engine.SceneObject('sh'):AddComponent(Shaker)", "Shake PositionScale RotationScale shakeSpeed" },
        { "Engine.SceneObject('uc'):AddComponent(UnitClickEffect)", "Click Hide" },
        { "Engine.SceneObject('sv'):AddComponent(SceneObjectVisible)", "SetViewport SetDefaultLayer SetDefaultHideLayer calculateVisible visible" },

        // UI helper components and the gray and effect switches.
        { "Engine.SceneObject('gm'):AddComponent(GuideHighlightMask)", "IsRaycastLocationValid targetRectTransform raycastTargetRect" },
        { "Engine.SceneObject('sr'):AddComponent(SpriteReference)", "GetSprite" },
        { "TooltipManager", "Show Hide" },
        { "Engine.SceneObject('ub'):AddComponent(UIButton)", "SetGray SetUIEffect" },
        { "UIEffectType", "None Light Dark Gray" },
        { "GameUtil", "SetGray SetUIEffect" },
        { "Engine.SceneObject('go')", "SetGray" },
        { "Engine.SceneObject('im'):AddComponent('Engine.UI.Image')", "SetGray SetUIEffect" },

        // Prologue video.
        { "VessinPrologueVideoBridge", "IsAvailable Play Cancel" },
    };

    /// <summary>Every name must be there: a function, a readable value, or a field that takes writes.</summary>
    [Theory]
    [MemberData(nameof(Members))]
    public void Every_member_a_class_offers_the_scripts_is_there(string target, string names)
    {
        // The chunk returns a function, which is taken as the first result and called below. It
        // reads target[name] under pcall and sorts the outcome. For the names "a b c", where a is
        // a function, b a field holding nil and c unknown, a passes on its value, b passes because
        // writing nil back is accepted, and c is reported because the write fails with "has no
        // member". A write refused for another reason, such as a read-only property, still counts
        // as present. The search is a plain one (last argument true), so the phrase must match the
        // binding's error text literally.
        var check = (LuaFunction)_server.DoString("""
            return function(target, names)
              local missing = {}
              for name in names:gmatch("%S+") do
                local ok, v = pcall(function() return target[name] end)
                -- A member that raises on reading is there; a missing one reads as nil.
                local present = (ok and v ~= nil) or not ok
                -- A field whose value is nil: writing it back is refused only when there is no such member.
                if ok and v == nil then
                  local wok, e = pcall(function() target[name] = v end)
                  present = wok or not tostring(e):find("has no member", 1, true)
                end
                if not present then missing[#missing + 1] = name end
              end
              return table.concat(missing, " ")
            end
            """)![0]!;
        // Evaluated once, so the names of a row are tried on the same object or class table. The
        // null-conditional index folds two outcomes into a null subject: a chunk that gave no
        // result array, and an expression whose value is nil.
        object? subject = _server.DoString("return " + target)?[0];
        // This check has to come before the member check. With a nil target the read target[name]
        // raises for any name, pcall gives ok = false, and the checker takes a raising read as a
        // sign that the member is there. The row would then pass without having looked at
        // anything. The captured errors are added because they hold the reason why the expression
        // failed.
        Assert.True(subject is not null, $"{target} gives nothing: {string.Join("; ", _log.Errors)}");
        // table.concat over an empty list gives the empty string, so "" means that nothing is
        // missing. Otherwise the assertion shows the absent names themselves: if Spawn and Recycle
        // were gone from ObjectPool, the actual value would read "Spawn Recycle". Errors in the
        // log do not fail this theory.
        Assert.Equal("", check.CallFirst(subject, names));
    }

    /// <summary>
    /// The first text is a label: it names the chunk and the failure, and is not looked up, so
    /// several rows may share it, as the pbproc_encode rows do. The chunk must return what to
    /// check, since only its first result is compared. The expected value is a boxed object, so its
    /// type counts: a length or an enum value is written as 1L or 3L, and a result computed from
    /// floats as 2.0. C# arrays keep their zero base in Lua while # gives the full length, hence
    /// loops from 0 to #all - 1 and path[#path - 1] for the last item.
    /// </summary>
    public static TheoryData<string, string, object> Calls => new()
    {
        // Archives, load operations, pool.
        { "AssetBundleManager.LoadAsset", "return AssetBundleManager.LoadAsset('solo.zbk', 'box', Engine.SceneObject).Name", "box" },
        { "AssetBundleManager.LoadAllAssets", "return #AssetBundleManager.LoadAllAssets('solo.zbk', Engine.TextAsset)", 1L },
        { "AssetBundleManager.InstantiateSceneObject", "return AssetBundleManager.InstantiateSceneObject('solo.zbk', 'box').Name", "box(Clone)" },
        { "AssetBundleManager.GetLoadedAssetBundle", "AssetBundleManager.LoadAtlas('atlas.zbk') return AssetBundleManager.GetLoadedAssetBundle('atlas.zbk').m_ReferencedCount", 1L },
        { "AssetBundleManager.UnloadAssetBundle", "AssetBundleManager.LoadAtlas('atlas.zbk') return AssetBundleManager.UnloadAssetBundle('atlas.zbk', true, 'lua')", true },
        { "AssetBundleManager.ActiveVariants", "AssetBundleManager.ActiveVariants = { 'hd' } return AssetBundleManager.ActiveVariants[0]", "hd" },
        { "AssetBundleManager.LoadAssetAsync", "return AssetBundleManager.LoadAssetAsync('solo.zbk', 'box', typeof(Engine.SceneObject)):IsDone()", false },
        { "LoadedAssetBundle", "local r = LoadedAssetBundle(nil, 'x', true) r.m_ReferencedCount = 3 return r.m_ReferencedCount", 3L },
        { "AssetBundleLoadManifestOperation.MarkFailed", "local op = AssetBundleLoadManifestOperation('nowhere.manifest') op:MarkFailed('no') return op.Error", "no" },
        { "ObjectPool.Spawn", "local o = ObjectPool.Spawn() ObjectPool.Recycle(o) return ObjectPool.Spawn() == o", true },
        { "SpriteAsset.sprite", "local a = SpriteAsset() a.sprite = Engine.Sprite.Create(Engine.Texture2D(2, 2), Engine.Rect(0, 0, 2, 2), Engine.Vector2(0, 0)) return a.sprite.Rect.Width", 2.0 },
        { "PyxSingleton.IsDestroy", "return PyxSingleton.IsDestroy", false },

        // Utilities and logs.
        { "GameUtil.Base64Encode", "return GameUtil.Base64Encode('hi')", "aGk=" },
        { "GameUtil.StringToHash", "return GameUtil.StringToHash('a') == Engine.Animator.StringToHash('a')", true },
        { "GameUtil.FindChild", "local p = Engine.SceneObject('p') Engine.SceneObject('k').Transform:SetParent(p.Transform) return GameUtil.FindChild(p.Transform, 'k').SceneObject.Name", "k" },
        { "GameUtil.AddComponent", "local o = Engine.SceneObject('o') return GameUtil.AddComponent(o, Engine.Camera) == GameUtil.GetComponent(o, typeof(Engine.Camera))", true },
        { "GameUtil.SetLayer", "local o = Engine.SceneObject('o') GameUtil.SetLayer(o.Transform, 7) return o.Layer", 7L },
        { "GameUtil.UILayer", "return GameUtil.UILayer", 5L },
        { "PyxDebug.Log", "PyxDebug.Log() PyxDebug.Log(1, 2, 3, 4, 5, 6, 7) return true", true },
        { "LoggerHelper.logEnabled", "PyxLib.Log.LoggerHelper.Info('x') return PyxLib.Log.LoggerHelper.logEnabled", true },
        { "PathUtil.AddVersion2FileName", "return PathUtil.AddVersion2FileName('a.png', 3)", "a_3.png" },

        // Web-request queue and info-collect reports.
        { "DownloadManager.TIME_OUT", "return DownloadManager.TIME_OUT", 30.0 },
        { "DownloadManager.instance", "return DownloadManager.instance == DownloadManager.instance", true },
        { "DownloadManager.Request.url", "local r = DownloadManager.Request('u', function() end) r.url = 'v' return r.url", "v" },
        { "DownloadManager.Request.bytes", "return DownloadManager.Request('u', function() end, 'raw').bytes", "raw" },
        { "DownloadManager.Request.header", "return DownloadManager.Request('u', function() end, 'raw', { a = '1' }).header ~= nil", true },
        { "DownloadManager.Request.form", "local r = DownloadManager.Request('u', function() end, Engine.WebForm()) local had = r.form ~= nil r.form = nil return had and r.form == nil", true },
        { "DownloadManager.Request.MakeWebRequest", "return DownloadManager.Request('u', function() end, 'raw'):MakeWebRequest().Method", "POST" },
        { "DownloadManager.Request.del", "local r = DownloadManager.Request('u', function() end) r.del = function() end r.header = { b = '2' } return r:MakeWebRequest().Method", "GET" },
        { "DownloadManager.Dispose", "local d = DownloadManager.instance d.OnError = function() end d.OnFinish = function() end d:Push(DownloadManager.Request('u', function() end)) d:Dispose() d:Excute() return d.CurrentProgress", 0.0 },
        { "GameUtil.md5", "return GameUtil.md5('abc')", "900150983cd24fb0d6963f7d28e17f72" },
        { "GameUtil.getSavePointKey", "return #GameUtil.getSavePointKey(7, false) .. tostring(GameUtil.getSavePointKey(7, true):find('/info_collect/tp?uuid=', 1, true) ~= nil)", "32true" },
        { "GameUtil.getUpadatePointUrl", "return GameUtil.getUpadatePointUrl('f', 10, 5):find('&file=f&', 1, true) ~= nil", true },
        { "GameUtil.setSavePointData", "return GameUtil.setSavePointData(9):find('\"9\":1', 1, true) ~= nil", true },

        // The Lua host and its behaviours.
        { "LuaBehaviourBase.FormatException", "return type(LuaBehaviourBase.FormatException)", "function" },
        { "DragEventListener.onDrag", "local l = DragEventListener.Get(Engine.SceneObject('d')) local n = 0 l.onDrag = function() n = n + 1 end l:OnDrag(Engine.PointerEventData(nil)) return n", 1L },

        // Game client, packets, codec.
        { "PacketUtil.GetAllProtoBytes", "local all, n = PacketUtil.GetAllProtoBytes('solo.zbk'), 0 for i = 0, #all - 1 do if all[i] ~= nil then n = n + 1 end end return #all * 10 + n", 21L },
        { "pbproc.api.pbproc_encode", "local f, n = pbproc.api.pbproc_encode('abc', 3, 7, 1) local b, m, id, index = pbproc.api.pbproc_decode(f, n) return b .. m .. id .. index .. (n == #f and 'ok' or 'bad')", "abc371ok" },
        { "pbproc.api.pbproc_encode", "local f, n = pbproc.api.pbproc_encode(nil, 0, 2, 0) local b, m = pbproc.api.pbproc_decode(f, n) return b .. m", "0" },
        { "pbproc.api.pbproc_decode", "local b, m, id = pbproc.api.pbproc_decode('xx', 2) return tostring(b) .. m .. id", "nil00" },
        { "pbproc.api.pbproc_encode", "local f, n = pbproc.api.pbproc_encode('abc', 9, 1, 1) return tostring(f) .. n", "nil0" },
        { "pbproc.api.encode", "local b, id, index = pbproc.api.decode(pbproc.api.encode('hi', 5, 6)) return b .. id .. index", "hi56" },
        { "pbproc.api.pbproc_delete_array", "pbproc.api.pbproc_delete_array('x') return pbproc.api() ~= nil", true },

        // Localized texts.
        { "LocalizationImporter.IsLineBreak", "return LocalizationImporter.IsLineBreak('\\n')", true },
        { "Localization.KeyExist", "return Localization.KeyExist('no such key')", false },

        // Sound, music and voice messages.
        { "SoundManager.PlaySound", "return SoundManager.PlaySound('missing_sound').Name", "missing_sound" },
        { "SoundManager.SetSoundVolume", "SoundManager.SetSoundVolume(0.25) return SoundManager.GetSoundVolume()", 0.25 },
        { "SMSound.SetVolume", "return SMSound():SetVolume(0.5):GetVolume()", 0.5 },
        { "MicrophoneManager.RecordEnd", "return MicrophoneManager.Instance:RecordEnd()", 0L },
        { "MicrophoneManager.DecodeRecord", "return MicrophoneManager.Instance:DecodeRecord('', 320, 1).Frequency", 8000L },
        { "AudioSource.OutputAudioMixerGroup", "local s = Engine.SceneObject('as'):AddComponent(Engine.AudioSource) s.OutputAudioMixerGroup = Engine.AudioMixerGroup() return s.OutputAudioMixerGroup.Volume", 1.0 },

        // Dungeon maps.
        { "Grid", "local g = Grid() g:SetSize(3, 2, TileType.Wall) g:SetItem(1, 1, TileType.Empty) return g.Count * 100 + g.SizeX * 10 + g:GetItem(1, 1)", 130L },
        { "DungeonGenerator.Generate", "local g = DungeonGenerator():Generate(21, 21, 'square') return g.SizeX", 21L },
        { "DungenonGrid.SetSquare", "local g = DungenonGrid() g:SetSize(3, 3, TileType.Floor) g:SetSquare(true) g:SetItem(1, 1, TileType.Wall) return g:GetItem(1, 1) == TileType.Wall and g:IsInBounds(2, 2)", true },
        { "Vector2Int", "local v = Vector2Int(1, 2) + Vector2Int(3, 4) return v.x * 10 + v.y", 46L },
        { "Node", "local n = Node(2, 3, 0) n.gCost = 4 n.hCost = 5 return n.fCost * 100 + n.x * 10 + n.y", 923L },
        { "AStar.FindPath", "local g = Grid() g:SetSize(5, 1, TileType.Floor) local a = AStarGrid(g) local path = AStar.FindPath(a:GetNodeFromPosition(0, 0), a:GetNodeFromPosition(4, 0), a) return #path * 10 + path[#path - 1].x", 44L },
        { "TiledMap.FindPath", "local o = Engine.SceneObject('m') o:SetActive(false) local m = GameUtil.AddComponent(o, 'Shell.Dungeon.Map.TiledMap') m.NumTilesWide = 4 m.NumTilesHigh = 1 o:SetActive(true) return #m:FindPath(Engine.Vector2(0, 0), Engine.Vector2(3, 0)) * 10 + #m:FindPath(m:GetNodeFromPosition(3, 0), m:GetNodeFromPosition(Engine.Vector2(1.5, 0)))", 32L },
        { "TileBuildingLabel.SetLabelText", "local l = GameUtil.AddComponent(Engine.SceneObject('b'), 'Shell.Dungeon.Map.TileBuildingLabel') l:SetLabelText('AB', false) return l:GetLabelText() .. l.LabelText", "ABAB" },
        { "TileSheet", "local t = TileMap.TileSheet() local s = Engine.Sprite.Create(Engine.Texture2D(2, 2), Engine.Rect(0, 0, 2, 2), Engine.Vector2(0, 0)) s.Name = 'wall' local id = t:Add(s) return t:Lookup(id) .. t.Count .. tostring(t:Contains('wall'))", "wall1true" },

        // Effects and small visual behaviours.
        { "EffectController", "local e = Engine.SceneObject('e'):AddComponent(EffectController) e.autoRemove = false e.isFlip = true e.playAutomatically = false e.onEffectEnd = function() end e.TimeScale = 2 e:Play() local p = e.isPlaying e:Stop(true) return e.TimeScale * 10 + (p and 1 or 0) + (e.isPlaying and 100 or 0) + (e.isAlive and 1000 or 0) + e.EffectTime", 21.0 },
        { "EffectController.Remove", "local e = Engine.SceneObject('e'):AddComponent(EffectController) e:Remove() return e.isFlip", false },
        { "Shaker.Shake", "local s = Engine.SceneObject('s'):AddComponent(Shaker) s.shakeSpeed = 60 s.PositionScale = Engine.Vector3(1, 2, 0) s.RotationScale = Engine.Vector3(0, 0, 5) s:Shake(0.5, 0) return s.shakeSpeed + s.PositionScale.Y + s.RotationScale.Z", 67.0 },
        { "UnitClickEffect.Click", "local u = Engine.SceneObject('u'):AddComponent(UnitClickEffect) u:Click(false) local shown = u.SceneObject.ActiveSelf u:Hide() return tostring(shown) .. tostring(u.SceneObject.ActiveSelf)", "truefalse" },
        { "SceneObjectVisible", "local v = Engine.SceneObject('v'):AddComponent(SceneObjectVisible) v:SetViewport(0, 1) v:SetDefaultLayer(3) v:SetDefaultHideLayer(9) v.calculateVisible = false return tostring(v.visible) .. tostring(v.calculateVisible) .. v.SceneObject.Layer", "falsefalse8" },

        // UI helper components and the gray and effect switches.
        { "GuideHighlightMask.IsRaycastLocationValid", "local m = Engine.SceneObject('m'):AddComponent(GuideHighlightMask) m.targetRectTransform = nil local blocked = m:IsRaycastLocationValid(Engine.Vector2(1, 1), nil) m.raycastTargetRect = false return tostring(blocked) .. tostring(m:IsRaycastLocationValid(Engine.Vector2(1, 1), nil)) .. tostring(m.targetRectTransform)", "falsetruenil" },
        { "SpriteReference.GetSprite", "return Engine.SceneObject('r'):AddComponent(SpriteReference):GetSprite('x') == nil", true },
        { "TooltipManager.Show", "TooltipManager.Show('a') TooltipManager.Show(nil, 'b') TooltipManager.Hide() return true", true },
        { "UIButton.SetGray", "local b = Engine.SceneObject('b'):AddComponent(UIButton) b:SetGray(true) b:SetUIEffect(UIEffectType.Light) return UIEffectType.Gray", 3L },
        { "GameUtil.SetGray", "local o = Engine.SceneObject('g') local bare = Engine.SceneObject('h') o:AddComponent('Engine.UI.Image') GameUtil.SetGray(o, true) GameUtil.SetGray(bare, true) return tostring(o:GetComponent(UIButton) ~= nil) .. tostring(bare:GetComponent(UIButton) == nil)", "truetrue" },
        { "GameUtil.SetUIEffect", "local img = Engine.SceneObject('i'):AddComponent('Engine.UI.Image') GameUtil.SetUIEffect(img, UIEffectType.Dark) GameUtil.SetGray(img, false) return img.SceneObject:GetComponent(UIButton) ~= nil", true },
        { "SceneObject:SetGray", "local o = Engine.SceneObject('g') o:AddComponent('Engine.UI.Image') o:SetGray(true) return o:GetComponent(UIButton) ~= nil", true },
        { "Image:SetUIEffect", "local img = Engine.SceneObject('i'):AddComponent('Engine.UI.Image') img:SetUIEffect(UIEffectType.Light) img:SetGray(true) return img.SceneObject:GetComponent(UIButton) ~= nil", true },

        // Prologue video.
        { "VessinPrologueVideoBridge.IsAvailable", "return VessinPrologueVideoBridge.IsAvailable()", true },
        { "VessinPrologueVideoBridge.Play", "return VessinPrologueVideoBridge.Play('a.zbk', 'clip', 0, function() end)", false },
        { "VessinPrologueVideoBridge.Cancel", "return VessinPrologueVideoBridge.Cancel(5)", false },

        // Pay, share, outside sign-in and install attribution: the static members (the bridges' instances want a
        // ready Lua host, so their calls are tried in tests/Shell.Tests/platform/AppSdkLuaSurfaceTests.cs).
        { "SharePlatform", "return math.type(SharePlatform.QZone) .. SharePlatform.Unknown .. SharePlatform.WeChat .. SharePlatform.WeChatMoments .. SharePlatform.QQ .. SharePlatform.QZone", "integer01234" },
        { "TrackingUtil.getDeviceId", "return TrackingUtil() ~= nil and #TrackingUtil.getDeviceId() > 0", true },
        { "TrackingUtil.setEvent", "TrackingUtil.setPrintLog(false) TrackingUtil.initTracking('k', 'c') TrackingUtil.register('a') TrackingUtil.login('a') TrackingUtil.reportPaymentStart('t', 'p', 'CNY', 1.5) TrackingUtil.reportPayment('t', 'p', 'CNY', 1.5) TrackingUtil.setEvent('e', { a = 'b' }) TrackingUtil.setProfile({ a = 'b' }) return true", true },

        // Type arguments in both forms, the demo's typed load.
        { "typeof", "return tostring(typeof(TileMap.TileSheet))", "Shell.Dungeon.TileMap.TileSheet" },
        { "AssetBundleManager.LoadAsset", "return AssetBundleManager.LoadAsset('solo.zbk', 'note', typeof(Engine.TextAsset)).Name", "note" },

        // Recycling list, rich text, typewriter.
        { "CustomVerticalScrollItem.GetSize", "local o = Engine.SceneObject('r', typeof(Engine.RectTransform)); o.Transform.SizeDelta = Engine.Vector2(0, 24); return o:AddComponent(CustomVerticalScrollItem):GetSize()", 24.0 },
        { "CustomVerticalScroll.grid", "local l = Engine.SceneObject('l'):AddComponent(CustomVerticalScroll); l.grid = 3; l.forceKeepBottom = false; return l.grid", 3.0 },
        { "EmojiText.text", "local t = Engine.SceneObject('e'):AddComponent(EmojiText); t.text = 'a<a href=x>b</a>'; return t.text", "ab" },
        { "Text.TypeText", "local t = Engine.SceneObject('t'):AddComponent(Engine.Text); t:TypeText('ab', 0.5); return t.text .. tostring(t:IsSkippable())", "atrue" },
        { "Text.SkipTypeText", "local t = Engine.SceneObject('t'):AddComponent(Engine.Text); t:TypeText('a[speed=1]b'); t:SkipTypeText(); return t.text .. tostring(t:IsSkippable())", "abfalse" },
        { "RichTextEscape.Escape", "return #RichTextEscape.Escape('<b>')", 6L },
    };

    /// <summary>
    /// Many chunks fold several results into one value, so read the digits apart. Node(2, 3, 0)
    /// with costs 4 and 5 gives fCost 9, and 9 * 100 + 2 * 10 + 3 is 923. In the AStar row 44 means
    /// four nodes with the last at x = 4, so the path from 0 to 4 leaves out its start. In the
    /// EffectController row 21.0 is TimeScale 2 * 10 plus 1 for having played; after Stop(true),
    /// isPlaying, isAlive and EffectTime add nothing. "abc371ok" is the body abc, then 3, 7 and 1,
    /// then a matching length.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void Members_called_from_Lua_give_their_results(string member, string chunk, object expected)
    {
        // The label goes in as the chunk name, next to the source text. As with the member theory,
        // a chunk that gives no result array and one that returns nil both end as null here, so a
        // row cannot expect nil directly; such rows turn it into text or compare it in Lua, as
        // "nil00" and GetSprite('x') == nil do.
        object? got = _server.DoString(chunk, member)?[0];
        // Equals on boxed values compares type and value, with no numeric conversion: a long 1
        // does not equal a double 1.0. A row that fails with the same digits on both sides
        // therefore has the wrong literal type, for instance 24L where GetSize gives 24.0. This
        // check comes before the one on the log, so a chunk that raised is reported with its
        // label, both values and the logged reason together.
        Assert.True(Equals(expected, got), $"{member}: expected {expected}, got {got ?? "nil"}; {string.Join("; ", _log.Errors)}");
        // A right result is not enough: a row that logs an error on the way fails here. This also
        // pins down the refusals in the table. pbproc_decode('xx', 2) has to answer nil, 0, 0, and
        // VessinPrologueVideoBridge.Cancel(5) false, without logging an error.
        Assert.Empty(_log.Errors);
    }
}
