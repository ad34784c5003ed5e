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
    private Animation? _animation;
    private AudioSource? _audio;
    private Camera? _camera;
    private Collider? _collider;
    private Collider2D? _collider2D;
    private ConstantForce? _constantForce;
    private Text? _guiText;
    private Image? _guiTexture;
    private HingeJoint? _hingeJoint;
    private Light? _light;
    private ParticleSystem? _particleSystem;
    private Renderer? _renderer;
    private Rigidbody? _rigidbody;
    private Rigidbody2D? _rigidbody2D;

    public Animation? animation => Cached(ref _animation);

    public AudioSource? audio => Cached(ref _audio);

    public Camera? camera => Cached(ref _camera);

    public Collider? collider => Cached(ref _collider);

    public Collider2D? collider2D => Cached(ref _collider2D);

    public ConstantForce? constantForce => Cached(ref _constantForce);

    /// <summary>The UI text on the object.</summary>
    public Text? guiText => Cached(ref _guiText);

    /// <summary>The UI image on the object.</summary>
    public Image? guiTexture => Cached(ref _guiTexture);

    public HingeJoint? hingeJoint => Cached(ref _hingeJoint);

    public Light? light => Cached(ref _light);

    public ParticleSystem? particleSystem => Cached(ref _particleSystem);

    public Renderer? renderer => Cached(ref _renderer);

    public Rigidbody? rigidbody => Cached(ref _rigidbody);

    public Rigidbody2D? rigidbody2D => Cached(ref _rigidbody2D);

    private T? Cached<T>(ref T? field) where T : Component
    {
        if (field is null || !field) field = GetComponent<T>();
        return field;
    }
}
