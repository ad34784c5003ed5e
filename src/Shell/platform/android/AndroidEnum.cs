using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>A Java enum class by name, its constants read once each and kept under a lock.</summary>
public class AndroidEnum
{
    private readonly string class_;
    private readonly object dict_locker_ = new();
    private readonly Dictionary<string, JEnum> dict_ = new(StringComparer.Ordinal);
    private JavaClass? _Jclass;

    public AndroidEnum(string className) => class_ = className ?? "";

    /// <summary>The class reference, made on first use (unguarded); null for an empty class name.</summary>
    public JavaClass? Jclass
    {
        get
        {
            if (_Jclass is null && class_.Length > 0) _Jclass = new JavaClass(class_);
            return _Jclass;
        }
    }

    /// <summary>The constant <paramref name="name"/>, or null without a class.</summary>
    public JEnum? GetEnum(string name)
    {
        var jclass = Jclass;
        if (jclass is null) return null;
        lock (dict_locker_)
        {
            if (!dict_.TryGetValue(name, out var constant))
            {
                constant = new JEnum(jclass.GetStatic<JavaObject>(name));
                dict_.Add(name, constant);
            }
            return constant;
        }
    }

    /// <summary>One enum constant.</summary>
    public sealed class JEnum(JavaObject? jobject)
    {
        public JavaObject? Jobject { get; } = jobject;
    }
}
