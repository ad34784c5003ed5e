using TestSupport;
using Engine;
using Engine.UI;
using Shell.Core.Assets;
using Shell.Startup;

namespace Shell.Tests.Startup;

/// <summary>The start-up bar, its percent texts, its marker and the daytime background, on the packed screen.</summary>
[Collection(StartupCollection.Name)]
public sealed class StartupProgressTests : IDisposable
{
    private readonly TestRuntime _rt;
    private readonly GameStartController _controller;

    public StartupProgressTests(PackedContent content)
    {
        _rt = TestRuntime.Start(new RuntimeOptions
        {
            Clock = new ManualClock(),
            PersistentDataPath = Directory.CreateDirectory(Path.Combine(content.Root, "progress-" + Guid.NewGuid().ToString("N"))).FullName,
            StreamingAssetsPath = content.Output,
        });
        // Frames start the road: its config fetch goes to a closed loopback port, never to a real host.
        Shell.Core.GameConfig.m_localConfig = null;
        Shell.Core.GameConfig.localConfig!.assetDomain = "http://127.0.0.1:1/";
        // Not "official": a failed fetch retries a second later instead of taking the built-in body into the game.
        Shell.Core.GameConfig.localConfig.platform = "rudge";
        // The screen alone, not started: no frame runs, so the road does not begin.
        var screen = AssetBundleManager.InstantiateSceneObject(GameBootstrap.bootstrapPath, GameBootstrap.ScreenName)!;
        _controller = screen.GetComponent<GameStartController>()!;
    }

    public void Dispose()
    {
        GameStartController.LocalNow = static () => DateTime.Now;
        _rt.Dispose();
    }

    /// <summary>Each step: (value, binding) given to the bar, then the percent shown for (value, binding) and the bar's value.</summary>
    public static TheoryData<(float Value, bool Binding)[], int, float> Sequences => new()
    {
        { [(0f, false)], 0, 0f },
        { [(0.5f, false)], 18, 0.175f },
        { [(1f, false)], 35, 0.35f },
        // A download at 0.5 after the timed fill reached 35 % leaves the bar at 35 %.
        { [(1f, false), (0.5f, false)], 35, 0.35f },
        // Out-of-range values are clamped.
        { [(-3f, false)], 0, 0f },
        { [(7f, false)], 35, 0.35f },
        { [(float.NaN, false)], 0, 0f },
        // The second stage: binding tick 0 is 35 %, tick 120 is 50 %.
        { [(0f, true)], 35, 0.35f },
        { [(1f, true)], 50, 0.5f },
        { [(60 / 120f, true)], 43, 0.425f },
        // A restart of the road sets 0 again: the bar stays.
        { [(0.8f, true), (0f, false)], 47, 0.47f },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_bar_only_grows_and_the_percent_rounds_up((float Value, bool Binding)[] steps, int percent, float bar)
    {
        foreach (var (value, binding) in steps) _controller.SetStartupProgress(value, binding);
        var (lastValue, lastBinding) = steps[^1];
        Assert.Equal(percent, _controller.StartupPercent(lastValue, lastBinding));
        Assert.Equal(bar, _controller.vessinStartupProgress, 5);
        Assert.Equal(bar, _controller.m_progressImg!.FillAmount, 5);
    }

    [Theory]
    [InlineData(0.35f, 35)]
    [InlineData(0.3501f, 36)]
    public void The_percent_rounds_up_to_a_whole_number(float stored, int percent)
    {
        _controller.vessinStartupProgress = stored;
        Assert.Equal(percent, _controller.StartupPercent(0, false));
    }

    [Theory]
    [InlineData(0, "请稍候，正在加载本地资源(不消耗流量)...35 % ", 0.35f)]
    [InlineData(120, "请稍候，正在加载本地资源(不消耗流量)...50 % ", 0.5f)]
    [InlineData(500, "请稍候，正在加载本地资源(不消耗流量)...50 % ", 0.5f)]
    public void Binding_ticks_fill_the_second_stage(int tick, string tip, float bar)
    {
        _controller.m_tickText = _controller.Transform.Find("bottom/bar/Text")!.SceneObject.GetComponent<Text>();
        _controller.LuaBindProgress(tick);
        Assert.Equal(tip, _controller.m_tickText!.text);
        Assert.Equal(bar, _controller.vessinStartupProgress, 5);
    }

    [Fact]
    public void Without_the_fill_image_the_value_is_kept_and_the_percent_follows_it()
    {
        _controller.m_progressImg = null;
        _controller.SetStartupProgress(1, false);
        Assert.Equal(35, _controller.StartupPercent(0, false));
        _rt.Step();
        Assert.Null(_controller.Transform.Find("bottom/bar/" + GameStartController.MarkerName));
    }

    [Theory]
    [InlineData(0.001f, false)]
    [InlineData(0.0011f, true)]
    public void The_marker_shows_past_a_thousandth_and_rides_on_the_filled_end(float fill, bool shown)
    {
        _rt.Step(); // the controller starts: the bar shows once the config is read
        _controller.isProgressAnim = false;
        _controller.Transform.Find("bottom/bar/progress")!.SceneObject.SetActive(true);
        _controller.m_progressImg!.FillAmount = fill;
        _rt.Step();

        var marker = (RectTransform)_controller.m_progressImg.Transform.Parent!.Find(GameStartController.MarkerName)!;
        Assert.Equal(shown, marker.SceneObject.ActiveSelf);
        var parent = (RectTransform)marker.Parent!;
        float h = parent.Rect.Height * 0.488f * 2.6f;
        Assert.Equal(new System.Numerics.Vector2(h * 161f / 159f, h), marker.SizeDelta);
        Assert.Equal((fill * 0.892f + 0.054f) * parent.Rect.Width, marker.AnchoredPosition.X, 3);
        Assert.Equal("loading/progress_marker", marker.SceneObject.GetComponent<Image>()!.Sprite!.Name);
    }

    [Theory]
    [InlineData(6, 0, true)]
    [InlineData(17, 59, true)]
    [InlineData(18, 0, false)]
    [InlineData(5, 59, false)]
    public void The_daytime_background_shows_from_six_to_five_to_six(int hour, int minute, bool day)
    {
        var image = _controller.Transform.Find("Image")!.SceneObject.GetComponent<Image>()!;
        var own = image.Sprite;
        GameStartController.LocalNow = () => new DateTime(2026, 12, 27, hour, minute, 0);
        _controller.ApplyVessinDaytimeBackground();
        Assert.Equal(day ? GameStartController.DaytimeBackground : own!.Name, image.Sprite!.Name);
    }
}
