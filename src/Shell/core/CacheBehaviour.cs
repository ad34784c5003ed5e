using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Physics;
using Engine.UI;
using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>
/// Base of components that look their sibling components up once: each property finds the component of its kind
/// on first use and holds it; a lookup that found nothing is repeated on the next read.
/// </summary>
[LuaClass("CacheBehaviour")]
public abstract class CacheBehaviour : ScriptBehaviour
{
    private AudioSource? _audio;
    private Camera? _camera;
    private Collider? _collider;
    private Collider2D? _collider2D;
    private ParticleSystem? _particleSystem;
    private Renderer? _renderer;
    private Image? _guiTexture;

    public AudioSource? audio => Cached(ref _audio);

    public Camera? camera => Cached(ref _camera);

    public Collider? collider => Cached(ref _collider);

    public Collider2D? collider2D => Cached(ref _collider2D);

    public ParticleSystem? particleSystem => Cached(ref _particleSystem);

    public Renderer? renderer => Cached(ref _renderer);

    /// <summary>The UI image on the object.</summary>
    public Image? guiTexture => Cached(ref _guiTexture);

    private T? Cached<T>(ref T? field) where T : Component
    {
        if (field is null || !field) field = GetComponent<T>();
        return field;
    }
}
