/*
 * Clones in two passes that share one map from each original to its copy. CopyTree first builds
 * the whole tree and fills the map; only then does RemapFields redirect component fields, because
 * a field may point to an object copied later. The root is then placed under its parent or among
 * the scene's roots, and lifecycle activation comes last, so callbacks see finished references and
 * the final place in the hierarchy.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep clone of a scene-object tree. Components are copied field by field; references to objects, transforms
/// and components inside the cloned tree are remapped to their copies, lists and arrays are copied.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent) => Clone(original, parent, out _);

    public static SceneObject Clone(SceneObject original, Transform? parent, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // A template parent has no scene, so its clones get none either and stay inactive.
        Scene? scene = parent is not null ? parent.SceneObject.Scene : SceneManager.ActiveSceneForNewObjects;
        var root = CopyTree(original, scene, map);
        root.Name = original.Name + "(Clone)";

        foreach (var to in map.Values)
            if (to is Component c && c is not Transform) RemapFields(c, map);

        // Local values are kept under the new parent, as a template's are.
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        else scene?.AddRoot(root);
        if (root.ActiveInHierarchy) Lifecycle.ActivateTree(root);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Scene? scene, Dictionary<EngineObject, EngineObject> map)
    {
        // The copy is kept out of the scene's root list here; Clone adds the top object later, and
        // children are attached to their parent's copy.
        var copy = SceneObject.CreateBare(source.Name, scene, asRoot: false);
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.SetLayerRaw(source.Layer);
        // The swap replaces the transform instance, so it must come before placement is copied and
        // the transform is mapped.
        if (source.Transform.GetType() != typeof(Transform)) copy.UseTransformType(source.Transform.GetType());
        copy.Transform.CopyPlacementFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CloneShallow(copy);
            copy.AddClonedComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.SceneObject, scene, map);
            copy.Transform.AttachChildForClone(childCopy.Transform);
        }
        return copy;
    }

    private static void RemapFields(Component target, Dictionary<EngineObject, EngineObject> map)
    {
        // DeclaredOnly reads one class at a time, so the walk up the base types is what reaches
        // inherited private fields. It stops before Component, whose owner and flags CloneShallow
        // has already set.
        for (var type = target.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            if (type == typeof(Behaviour) || type == typeof(ScriptBehaviour)) continue;
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly && field.FieldType.IsValueType) continue;
                var value = field.GetValue(target);
                if (value is null) continue;
                var remapped = Remap(value, map);
                if (!ReferenceEquals(remapped, value)) field.SetValue(target, remapped);
            }
        }
    }

    private static object Remap(object value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo:
                // A reference to something outside the cloned tree is not in the map and keeps
                // pointing at the same object.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array array when array.Rank == 1:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                return copy;
            }
            // Only an exact List<T> is rebuilt, and only its direct items are remapped; a list
            // nested inside it is still shared with the original.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                return copy;
            }
            default:
                return value;
        }
    }
}
