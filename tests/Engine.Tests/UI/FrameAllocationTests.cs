/*
 * Fills a screen with images and texts, attaches rendering to the frame loop and measures the
 * managed memory that 200 frames or pointer moves allocate. Each test first runs a few unmeasured
 * frames, so that buffers and meshes reach their final size, and then hands the repeated work to
 * SteadyAllocation.Measure, expecting 0. Work that belongs to the test itself, such as building
 * strings, has to stay outside the measured callback or it would be counted.
 */
using System.Numerics;
using Engine.UI;
using TestSupport;


namespace Engine.Tests.UI;

/// <summary>A screen of 1,000 images and 200 texts drawn headless allocates no managed memory per frame.</summary>
public sealed class FrameAllocationTests : IDisposable
{
    private const int Frames = 200;
    private readonly UiFixture _ui = new();
    private readonly Image[] _images = new Image[1000];
    private readonly Engine.UI.Text[] _texts = new Engine.UI.Text[200];

    public FrameAllocationTests()
    {
        // Lays out 40 columns 30 apart and 25 rows 28 apart: image 41 has column 1 and row 1 and
        // lies at (−570, −312).
        for (int i = 0; i < _images.Length; i++)
            _images[i] = UiFixture.Add<Image>(_ui.Root, "image" + i, new Vector2(-600 + i % 40 * 30, -340 + i / 40 * 28), new Vector2(24, 24));
        for (int i = 0; i < _texts.Length; i++)
        {
            _texts[i] = UiFixture.Add<Engine.UI.Text>(_ui.Root, "text" + i, new Vector2(-560 + i % 10 * 120, 200 + i / 10 * 7), new Vector2(110, 20));
            _texts[i].FontSize = 14;
            _texts[i].text = "得分 " + i;
        }
        RenderPipeline.Backend = new NullRenderBackend(1280, 720);
        RenderPipeline.AttachToFrameLoop();
    }

    public void Dispose()
    {
        // The frame loop is static state, so rendering is detached before the scene goes away.
        RenderPipeline.DetachFromFrameLoop();
        _ui.Dispose();
    }

    [Fact]
    public void An_unchanged_frame_allocates_nothing()
    {
        _ui.Runtime.Steps(3);
        Assert.Equal(0, SteadyAllocation.Measure(() => _ui.Runtime.Steps(Frames)));
    }

    [Fact]
    public void A_pointer_resting_over_an_image_under_a_canvas_group_allocates_nothing()
    {
        // Every hit asks the raycast filters of the image and of each object above it, the group among them.
        _ui.Root.SceneObject.AddComponent<CanvasGroup>();
        // The centre of image 0, so the pointer surely rests on an element.
        var over = UiFixture.Screen(new Vector2(-600, -340));
        _ui.Runtime.Steps(3);
        // The first call handles the pointer's arrival on the image; the measured calls then see
        // only a pointer at rest.
        _ui.Events.ProcessPointer(-1, over, pressed: false, released: false);
        Assert.True(_ui.Events.IsPointerOverGameObject());

        long allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < Frames; i++) _ui.Events.ProcessPointer(-1, over, pressed: false, released: false);
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_with_a_tenth_changing_allocates_only_for_meshes_that_grow()
    {
        // Texts of one length and colours flipping: every rebuilt mesh fits the storage it already has.
        var labels = Enumerable.Range(0, 100).Select(i => "得分 " + (100 + i)).ToArray();
        // Changes 100 images and 20 texts, then runs one frame. The window moves on each frame and
        // comes round after 10, when frame / 10 has flipped parity, so an image gets the other
        // colour and really changes: image 0 turns gray in frame 0 and white in frame 10.
        void Change(int frame)
        {
            for (int i = 0; i < _images.Length / 10; i++)
                _images[(frame * 100 + i) % _images.Length].Color = (frame / 10 & 1) == 0 ? Color.Gray : Color.White;
            for (int i = 0; i < _texts.Length / 10; i++)
                _texts[(frame * 20 + i) % _texts.Length].text = labels[(frame + i) % labels.Length];
            _ui.Runtime.Step();
        }
        int frame = 0;
        // Twenty frames are two full rounds, so each image and text has been rebuilt and has its
        // storage before measuring starts.
        for (; frame < 20; frame++) Change(frame);
        long fewestRebuilds = long.MaxValue;
        long allocated = SteadyAllocation.Measure(() =>
        {
            long rebuilds = Graphic.MeshRebuildCount;
            for (int end = frame + Frames; frame < end; frame++) Change(frame);
            // The smallest count is kept so that the check below holds for each run of the
            // callback, however often it is called; frame goes on counting across runs.
            fewestRebuilds = Math.Min(fewestRebuilds, Graphic.MeshRebuildCount - rebuilds);
        });
        // Guards against a false zero: 100 images and 20 texts per frame must really have been
        // rebuilt.
        Assert.True(fewestRebuilds >= Frames * 120, "a tenth of the screen is rebuilt each frame");
        Assert.Equal(0, allocated);
    }
}
