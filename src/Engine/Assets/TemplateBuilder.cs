using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds a scene-object template from its JSON tree: per object "name", "active", "layer", "transform"
/// ("type" for a transform subclass such as a rectangle transform, "position", "rotation" as Euler degrees
/// [x, y, z] or a quaternion [x, y, z, w], "scale", "fields" for the subclass's members), "components"
/// ([{"type": registered full name, "fields": {...}}]) and "children". Objects and components are made first,
/// fields are set second, so references by path may point anywhere in the tree. The result belongs to no
/// scene and runs no lifecycle; on any error everything built is destroyed and the error is thrown.
/// </summary>
internal sealed class TemplateBuilder
{
    private const int MaxDepth = 64;
    private const int MaxObjects = 100_000;

    private readonly string _owner;
    private readonly Func<string?, string, Type, EngineObject?> _loadAsset;
    private readonly List<(object Target, JsonElement Fields, string Where)> _pendingFields = new();
    private SceneObject? _root;
    private int _objects;

    /// <param name="owner">What is being built, for messages.</param>
    /// <param name="loadAsset">Resolves asset references: (archive or null for the same one, name, type).</param>
    public TemplateBuilder(string owner, Func<string?, string, Type, EngineObject?> loadAsset)
    {
        _owner = owner;
        _loadAsset = loadAsset;
    }

    /// <summary>Parses and builds; throws <see cref="InvalidDataException"/> for bad data.</summary>
    public SceneObject Build(ReadOnlyMemory<byte> json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{_owner} is not valid JSON: {e.Message}", e);
        }
        using (doc) return Build(doc.RootElement);
    }

    /// <summary>Builds from a parsed tree; throws <see cref="InvalidDataException"/> for bad data.</summary>
    public SceneObject Build(JsonElement node)
    {
        _pendingFields.Clear();
        _objects = 0;
        _root = null;
        try
        {
            _root = MakeObject(node, null, "$", 0);
            var reader = new SerializedValueReader(_owner, _loadAsset, FindInTemplate);
            foreach (var (target, fields, where) in _pendingFields) reader.Populate(target, fields, where);
            return _root;
        }
        catch (Exception e)
        {
            if (_root is not null) EngineObject.DestroyImmediate(_root);
            _root = null;
            if (e is InvalidDataException) throw;
            throw new InvalidDataException($"{_owner}: {e.Message}", e);
        }
        finally
        {
            _pendingFields.Clear();
        }
    }

    private SceneObject MakeObject(JsonElement node, Transform? parent, string where, int depth)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Bad(where, "expected an object");
        if (depth > MaxDepth) throw Bad(where, "objects nest too deeply");
        if (++_objects > MaxObjects) throw Bad(where, $"more than {MaxObjects} objects");

        string name = Text(node, "name", where) ?? "SceneObject";
        var obj = SceneObject.CreateTemplate(name);
        if (parent is null) _root = obj;
        bool hasTransform = node.TryGetProperty("transform", out var transform);
        if (hasTransform) UseTransformType(obj, transform, where + ".transform");
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);

        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(where + ".active", "expected true or false");
            obj.SetActiveSelfRaw(active.GetBoolean());
        }
        if (node.TryGetProperty("layer", out var layer))
        {
            if (!layer.TryGetInt32(out int l) || l is < 0 or > 31) throw Bad(where + ".layer", "expected a layer from 0 to 31");
            obj.Layer = l;
        }
        if (hasTransform) ReadTransform(obj.Transform, transform, where + ".transform");

        if (node.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw Bad(where + ".components", "expected an array");
            int i = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(obj, c, $"{where}.components[{i++}]");
        }
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Bad(where + ".children", "expected an array");
            int i = 0;
            foreach (var child in children.EnumerateArray()) MakeObject(child, obj.Transform, $"{where}.children[{i++}]", depth + 1);
        }
        return obj;
    }

    private void AddComponent(SceneObject obj, JsonElement entry, string where)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Bad(where, "expected an object");
        string typeName = Text(entry, "type", where) ?? throw Bad(where, "a component needs a \"type\"");
        var type = ComponentRegistry.Resolve(typeName) ?? throw Bad(where, $"no component type is registered as '{typeName}'");
        if (typeof(Transform).IsAssignableFrom(type)) throw Bad(where, "every object already has its transform; use \"transform\"");
        var component = obj.AddComponent(type);
        if (entry.TryGetProperty("fields", out var fields)) _pendingFields.Add((component, fields, where + ".fields"));
    }

    /// <summary>Swaps in the transform subclass named by "type" (a rectangle transform) before anything else is set.</summary>
    private void UseTransformType(SceneObject obj, JsonElement node, string where)
    {
        if (node.ValueKind != JsonValueKind.Object) throw Bad(where, "expected an object");
        string? typeName = Text(node, "type", where);
        if (typeName is null) return;
        var type = ComponentRegistry.Resolve(typeName) ?? throw Bad(where, $"no component type is registered as '{typeName}'");
        if (!typeof(Transform).IsAssignableFrom(type)) throw Bad(where, $"{typeName} is not a transform type");
        obj.AddComponent(type);
    }

    private void ReadTransform(Transform t, JsonElement node, string where)
    {
        var reader = new SerializedValueReader(_owner, _loadAsset, null);
        if (node.TryGetProperty("position", out var p)) t.LocalPosition = (Vector3)reader.Read(p, typeof(Vector3), where + ".position")!;
        if (node.TryGetProperty("rotation", out var r))
        {
            t.LocalRotation = r.ValueKind == JsonValueKind.Array && r.GetArrayLength() == 4
                ? (Quaternion)reader.Read(r, typeof(Quaternion), where + ".rotation")!
                : EulerMath.ToQuaternion((Vector3)reader.Read(r, typeof(Vector3), where + ".rotation")!);
        }
        if (node.TryGetProperty("scale", out var s)) t.LocalScale = (Vector3)reader.Read(s, typeof(Vector3), where + ".scale")!;
        if (node.TryGetProperty("fields", out var fields)) _pendingFields.Add((t, fields, where + ".fields"));
    }

    /// <summary>The object, transform or component at a path below the template's root ("" is the root).</summary>
    private EngineObject? FindInTemplate(string path, string? componentType, Type wanted)
    {
        var at = path is "" or "." ? _root!.Transform : _root!.Transform.Find(path);
        if (at is null) return null;
        Type? type = componentType is null ? null : ComponentRegistry.Resolve(componentType);
        if (componentType is not null && type is null) return null;
        EngineObject? found = type is not null ? at.SceneObject.GetComponent(type)
            : wanted.IsAssignableFrom(typeof(SceneObject)) ? at.SceneObject
            : typeof(Component).IsAssignableFrom(wanted) ? at.SceneObject.GetComponent(wanted)
            : null;
        return found is not null && wanted.IsInstanceOfType(found) ? found : null;
    }

    private string? Text(JsonElement node, string property, string where)
    {
        if (!node.TryGetProperty(property, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(where + "." + property, "expected a text");
    }

    private InvalidDataException Bad(string where, string what) => new($"{_owner}: {where}: {what}.");
}
