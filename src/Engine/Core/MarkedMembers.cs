using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Engine;

/// <summary>
/// Finds the types and methods of an assembly that carry an attribute by reading the assembly's table of custom
/// attributes: only the marked ones are loaded, where going through <see cref="Assembly.GetTypes"/> and asking each
/// type or method would load every type of the assembly and fill the reflection caches of all of them (a large share
/// of the start's CPU). Each hit is confirmed through reflection, so the answer is the one the full walk gives; the
/// attribute must be a sealed top-level class, whose uses name it directly.
/// </summary>
public static class MarkedMembers
{
    /// <summary>The types of <paramref name="assembly"/> marked with <paramref name="attribute"/>, in declaration order.</summary>
    public static List<Type> Types(Assembly assembly, Type attribute)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        CheckAttribute(attribute);
        var found = new List<Type>();
        if (!TryFind(assembly, attribute, HandleKind.TypeDefinition, out var tokens))
        {
            foreach (var type in LoadableTypes(assembly))
                if (type.IsDefined(attribute, inherit: false)) found.Add(type);
            return found;
        }
        foreach (int token in tokens)
            if (Resolve(() => assembly.ManifestModule.ResolveType(token)) is { } type && type.IsDefined(attribute, inherit: false))
                found.Add(type);
        return found;
    }

    /// <summary>The methods (static or not) of <paramref name="assembly"/>'s types marked with <paramref name="attribute"/>.</summary>
    public static List<MethodInfo> Methods(Assembly assembly, Type attribute)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        CheckAttribute(attribute);
        var found = new List<MethodInfo>();
        if (!TryFind(assembly, attribute, HandleKind.MethodDefinition, out var tokens))
        {
            const BindingFlags All = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                     BindingFlags.DeclaredOnly;
            foreach (var type in LoadableTypes(assembly))
                foreach (var method in type.GetMethods(All))
                    if (method.IsDefined(attribute, inherit: false)) found.Add(method);
            return found;
        }
        foreach (int token in tokens)
            if (Resolve(() => assembly.ManifestModule.ResolveMethod(token)) is MethodInfo method && method.IsDefined(attribute, inherit: false))
                found.Add(method);
        return found;
    }

    private static void CheckAttribute(Type attribute)
    {
        ArgumentNullException.ThrowIfNull(attribute);
        if (!typeof(Attribute).IsAssignableFrom(attribute) || !attribute.IsSealed || attribute.IsNested)
            throw new ArgumentException($"{attribute.FullName} is not a sealed top-level attribute class.", nameof(attribute));
    }

    /// <summary>
    /// The metadata tokens of the members of <paramref name="kind"/> that carry an attribute named like
    /// <paramref name="attribute"/>, in table order; false when the assembly's metadata cannot be read in place.
    /// </summary>
    private static unsafe bool TryFind(Assembly assembly, Type attribute, HandleKind kind, out List<int> tokens)
    {
        tokens = [];
        if (assembly.IsDynamic || assembly.GetModules().Length != 1 || !assembly.TryGetRawMetadata(out byte* blob, out int length))
            return false;
        var reader = new MetadataReader(blob, length);
        bool definedHere = assembly == attribute.Assembly;
        foreach (var handle in reader.CustomAttributes)
        {
            var use = reader.GetCustomAttribute(handle);
            if (use.Parent.Kind != kind || !NamesAttribute(reader, use.Constructor, attribute, definedHere)) continue;
            tokens.Add(MetadataTokens.GetToken(use.Parent));
        }
        // The table is sorted by owner; sorting again keeps declaration order whatever wrote the file.
        tokens.Sort();
        return true;
    }

    private static bool NamesAttribute(MetadataReader reader, EntityHandle constructor, Type attribute, bool definedHere)
    {
        switch (constructor.Kind)
        {
            case HandleKind.MethodDefinition when definedHere:
                var owner = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
                return owner.GetDeclaringType().IsNil && Named(reader, owner.Namespace, owner.Name, attribute);
            case HandleKind.MemberReference:
                var parent = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
                if (parent.Kind != HandleKind.TypeReference) return false;
                var reference = reader.GetTypeReference((TypeReferenceHandle)parent);
                return reference.ResolutionScope.Kind == HandleKind.AssemblyReference && Named(reader, reference.Namespace, reference.Name, attribute);
            default:
                return false;
        }
    }

    private static bool Named(MetadataReader reader, StringHandle ns, StringHandle name, Type attribute) =>
        reader.StringComparer.Equals(name, attribute.Name) && reader.StringComparer.Equals(ns, attribute.Namespace ?? "");

    /// <summary>A member whose type cannot be loaded (a missing dependency) holds nothing usable, as with GetTypes.</summary>
    private static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try
        {
            return resolve();
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
